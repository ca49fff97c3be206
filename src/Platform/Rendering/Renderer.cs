using Platform.Backend;

namespace Platform;

/// <summary>Something drawn in the world through the main camera. Higher SortingOrder is drawn over lower;
/// equal orders are drawn in the order the renderers were made.</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    internal abstract void Draw(DrawList list, Camera camera, Host host);
}
