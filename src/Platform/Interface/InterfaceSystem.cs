using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>
/// Lays out, draws and hit-tests the host's canvases, and hands the pointer's press, release and
/// click to the interface before any Update runs. Elements draw in hierarchy order (parent, then its
/// children in order), canvases by SortingOrder; an open drop-down list draws over everything.
/// The hit test finds the top-most graphic that is a raycast target under a point; a subtree whose
/// group has BlocksRaycasts off, or whose groups' opacity is 0, is not hit.
/// </summary>
public sealed partial class InterfaceSystem
{
    private readonly Host host;
    private readonly List<Canvas> canvases = new();
    private readonly List<InputBlocker> blockers = new();
    private readonly List<Entry> entries = new();
    private Canvas[] canvasScratch = new Canvas[4];
    private Dropdown? open;
    private int pressedRow = -1;
    private GameObject? pressed;
    private Selectable? hovered;

    private struct Entry
    {
        public Graphic Graphic;
        public Canvas Canvas;
        public RectF Screen;
        public float GroupAlpha;
        public bool Blocks;
        public float TextScale;
    }

    /// <summary>x' = A x + B on each axis: how an element's layout space maps onto its canvas.</summary>
    private readonly record struct Map(float Ax, float Bx, float Ay, float By)
    {
        public static readonly Map Identity = new(1, 0, 1, 0);

        public Map ScaledAround(Vector2 c, Vector3 s) =>
            new(Ax * s.X, Ax * (c.X - c.X * s.X) + Bx, Ay * s.Y, Ay * (c.Y - c.Y * s.Y) + By);

        public RectF Apply(RectF r)
        {
            float x0 = Ax * r.X + Bx, x1 = Ax * r.XMax + Bx, y0 = Ay * r.Y + By, y1 = Ay * r.YMax + By;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    internal InterfaceSystem(Host host)
    {
        this.host = host;
    }

    /// <summary>True when the interface took this frame's press (it hit an element, or closed a list).</summary>
    public bool PressConsumed { get; private set; }

    public Dropdown? OpenDropdown => open is { IsOpen: true, IsActiveAndEnabled: true } ? open : null;

    /// <summary>True while an active <see cref="InputBlocker"/> is in the scene.</summary>
    public bool AnyBlocker
    {
        get
        {
            foreach (var b in blockers)
                if (b.IsActiveAndEnabled) return true;
            return false;
        }
    }

    internal void Add(Component c)
    {
        if (c is Canvas canvas) canvases.Add(canvas);
        else if (c is InputBlocker b) blockers.Add(b);
    }

    internal void Remove(Component c)
    {
        if (c is Canvas canvas) canvases.Remove(canvas);
        else if (c is InputBlocker b) blockers.Remove(b);
    }

    internal void OnDropdownOpened(Dropdown dropdown)
    {
        if (open != null && open != dropdown) open.Close();
        open = dropdown;
        pressedRow = -1;
    }

    /// <summary>The top-most raycast-target graphic under a window point, or none.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        Layout();
        return HitEntries(screen);
    }

    private Graphic? HitEntries(Vector2 screen)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Graphic.RaycastTarget && e.Blocks && e.GroupAlpha > 0f && e.Screen.Contains(screen) && !e.Graphic.IsDestroyed)
                return e.Graphic;
        }
        return null;
    }

    /// <summary>The object that gets the pointer's events for a hit: the nearest one upwards with a handler.</summary>
    private static GameObject? HandlerObject(Graphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Send(GameObject target, Action<IPointerHandler> send)
    {
        foreach (var c in target.Components.ToArray())
            if (c is IPointerHandler h && !c.IsDestroyed && c.IsActiveAndEnabled) send(h);
    }

    internal void HandlePointer()
    {
        PressConsumed = false;
        var input = host.Input;
        if (!input.PointerPressed && !input.PointerReleased) return;
        var p = input.PointerPosition;
        var list = OpenDropdown;
        if (list == null) open = null;

        if (input.PointerPressed)
        {
            if (list != null)
            {
                // An open list takes the press: on a row it is the start of a choice, elsewhere it closes the list.
                PressConsumed = true;
                pressedRow = RowAt(list, p);
                if (pressedRow < 0) { list.Close(); open = null; }
            }
            else
            {
                var hit = HitTest(p);
                if (hit != null)
                {
                    PressConsumed = true;
                    pressed = HandlerObject(hit);
                    if (pressed != null) Guard(pressed, static h => h.OnPointerDown());
                }
            }
        }

        if (input.PointerReleased)
        {
            if (list != null && pressedRow >= 0)
            {
                var row = RowAt(list, p);
                if (row == pressedRow) Choose(list, row);
                pressedRow = -1;
            }
            else if (pressed != null)
            {
                var target = pressed;
                pressed = null;
                if (target.IsDestroyed) return;
                Guard(target, static h => h.OnPointerUp());
                if (HandlerObject(HitTest(p)) == target) Guard(target, static h => h.OnPointerClick());
            }
        }
    }

    // Kept apart from HandlePointer: a lambda there would capture its locals and allocate every frame.
    private void Choose(Dropdown list, int row)
    {
        try { list.Choose(row); }
        catch (Exception e) { host.ReportException(e, $"{list.Name} choice"); }
    }

    private void Guard(GameObject target, Action<IPointerHandler> send)
    {
        try { Send(target, send); }
        catch (Exception e) { host.ReportException(e, $"{target.Name} pointer handler"); }
    }

    private int RowAt(Dropdown list, Vector2 screen)
    {
        Layout();
        var rect = list.GetComponent<RectTransform>();
        var canvas = list.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return -1;
        for (int i = 0; i < list.Options.Count; i++)
            if (canvas.CanvasToScreen(list.RowRect(i, rect.CanvasRect, canvas.ReferenceSize.Y)).Contains(screen)) return i;
        return -1;
    }

    /// <summary>Lays out every canvas and lists its graphics in drawing order.</summary>
    internal void Layout()
    {
        entries.Clear();
        int n = 0;
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (n == canvasScratch.Length) Array.Resize(ref canvasScratch, n * 2);
            canvasScratch[n++] = c;
        }
        Array.Sort(canvasScratch, 0, n, CanvasOrder.Instance);
        for (int i = 0; i < n; i++)
        {
            var canvas = canvasScratch[i];
            var root = new RectF(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
            Visit(canvas, canvas.GameObject, root, Map.Identity, 1f, true, true);
        }
        Array.Clear(canvasScratch, 0, n);
    }

    private void Visit(Canvas canvas, GameObject obj, RectF parent, Map map, float alpha, bool blocks, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rt = isRoot ? null : obj.GetComponent<RectTransform>();
        var layout = parent;
        if (rt != null)
        {
            if (obj.GetComponent<SafeAreaFitter>() is { IsActiveAndEnabled: true }) FitSafeArea(rt, canvas, parent);
            layout = rt.Layout(parent);
        }
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var scale = obj.Transform.LocalScale;
        var own = scale == Vector3.One ? map
            : map.ScaledAround(new Vector2(layout.X + layout.Width * pivot.X, layout.Y + layout.Height * pivot.Y), scale);
        var onCanvas = own.Apply(layout);
        var screen = canvas.CanvasToScreen(onCanvas);
        if (rt != null)
        {
            rt.LayoutRect = layout;
            rt.CanvasRect = onCanvas;
            rt.ScreenRect = screen;
        }
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                entries.Add(new Entry { Graphic = g, Canvas = canvas, Screen = screen, GroupAlpha = alpha, Blocks = blocks, TextScale = canvas.Scale * MathF.Abs(own.Ay) });
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(canvas, children[i].GameObject, layout, own, alpha, blocks, false);
    }

    private void FitSafeArea(RectTransform rt, Canvas canvas, RectF parent)
    {
        var safe = host.SafeArea;
        var lo = canvas.ScreenToCanvas(new Vector2(safe.X, safe.YMax));
        var hi = canvas.ScreenToCanvas(new Vector2(safe.XMax, safe.Y));
        if (parent.Width <= 0 || parent.Height <= 0) return;
        var min = new Vector2((lo.X - parent.X) / parent.Width, (lo.Y - parent.Y) / parent.Height);
        var max = new Vector2((hi.X - parent.X) / parent.Width, (hi.Y - parent.Y) / parent.Height);
        rt.AnchorMin = Vector2.Clamp(min, Vector2.Zero, Vector2.One);
        rt.AnchorMax = Vector2.Clamp(max, Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Draws the interface into the frame (after the world).</summary>
    internal void Draw(DrawList list)
    {
        Layout();
        UpdateHover();
        foreach (var e in entries)
        {
            var brightness = hovered != null && hovered.GameObject == e.Graphic.GameObject ? Selectable.HOVER_BRIGHTNESS : 1f;
            try { e.Graphic.DrawWith(list, e.Screen, e.GroupAlpha, e.TextScale, brightness); }
            catch (Exception ex) { host.ReportException(ex, $"{e.Graphic}.Draw"); }
        }
        if (OpenDropdown is { } d) DrawList(list, d);
        DrawFocus(list);
    }

    private void UpdateHover()
    {
        var hit = HitEntries(host.Input.PointerPosition);
        Selectable? now = null;
        if (HandlerObject(hit) is { } target)
        {
            var components = target.Components;
            for (int i = 0; i < components.Count && now == null; i++)
                if (components[i] is Selectable s && s.IsInteractable) now = s;
        }
        if (now == hovered) return;
        if (hovered != null) hovered.Hovered = false;
        hovered = now;
        if (now != null) now.Hovered = true;
    }

    private static void DrawList(DrawList list, Dropdown d)
    {
        var rect = d.GetComponent<RectTransform>();
        var canvas = d.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null || d.Options.Count == 0) return;
        // An edge around the rows keeps the list readable where it hangs past its panel.
        var first = canvas.CanvasToScreen(d.RowRect(0, rect.CanvasRect, canvas.ReferenceSize.Y));
        var last = canvas.CanvasToScreen(d.RowRect(d.Options.Count - 1, rect.CanvasRect, canvas.ReferenceSize.Y));
        float top = Math.Min(first.Y, last.Y), bottom = Math.Max(first.YMax, last.YMax), edge = Math.Max(1f, 3f * canvas.Scale);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Rect,
            Dest = new RectF(first.X - edge, top - edge, first.Width + 2 * edge, bottom - top + 2 * edge),
            Tint = d.EdgeColor,
            FillAmount = 1f,
            Source = $"{d.Name} list edge",
        });
        var source = $"{d.Name} list";
        for (int i = 0; i < d.Options.Count; i++)
        {
            var row = canvas.CanvasToScreen(d.RowRect(i, rect.CanvasRect, canvas.ReferenceSize.Y));
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Rect,
                Dest = row,
                Tint = i == d.Value ? d.SelectedItemColor : d.ListColor,
                FillAmount = 1f,
                Source = source,
            });
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Dest = row,
                Tint = d.ItemTextColor,
                Text = d.Options[i].Text,
                Font = d.Font,
                FontSize = d.FontSize * canvas.Scale,
                Align = TextAlign.Center,
                Source = source,
            });
        }
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}

/// <summary>The running host's interface, for game code.</summary>
public static class Interface
{
    private static InterfaceSystem System => Host.RequireCurrent().Interface;

    /// <summary>The top-most interface graphic under a window point, or none.</summary>
    public static Graphic? HitTest(Vector2 screen) => System.HitTest(screen);

    /// <summary>True when the pointer is over any interface element that catches it.</summary>
    public static bool IsPointerOverElement => System.HitTest(Input.PointerPosition) != null;

    /// <summary>
    /// True when a press now must not reach the world: the pointer is over an interface element, the
    /// interface took this frame's press, a drop-down list is open, or a modal blocker is active.
    /// </summary>
    public static bool IsPointerBlocked =>
        System.PressConsumed || System.OpenDropdown != null || System.AnyBlocker || IsPointerOverElement;
}
