using Platform.Backend;

namespace Platform;

/// <summary>Turns the scene into the frame's draw list: world renderers by drawing order, then the interface.</summary>
internal sealed class FrameComposer
{
    private readonly Host host;
    private Renderer[] scratch = new Renderer[64];

    public FrameComposer(Host host) => this.host = host;

    public void Compose(DrawList list)
    {
        list.Clear();
        var camera = host.MainCamera;
        list.Background = camera?.BackgroundColor ?? Color.Black;
        if (camera != null) DrawWorld(list, camera);
        Interface?.Invoke(list);
    }

    /// <summary>Draws the interface over the world (set by the interface system).</summary>
    internal Action<DrawList>? Interface { get; set; }

    private void DrawWorld(DrawList list, Camera camera)
    {
        var all = host.Renderers;
        if (scratch.Length < all.Count) scratch = new Renderer[Math.Max(all.Count, scratch.Length * 2)];
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsActiveAndEnabled) scratch[n++] = r;
        }
        SortByDrawOrder(scratch, n);
        for (int i = 0; i < n; i++)
        {
            try { scratch[i].Draw(list, camera, host); }
            catch (Exception e) { host.ReportException(e, $"{scratch[i]}.Draw"); }
        }
        Array.Clear(scratch, 0, n);
    }

    /// <summary>A stable insertion sort: the order barely changes between frames, so this is linear in
    /// practice, and unlike Array.Sort with a comparer it allocates nothing.</summary>
    private static void SortByDrawOrder(Renderer[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Before(item, items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool Before(Renderer a, Renderer b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Sequence < b.Sequence;
}
