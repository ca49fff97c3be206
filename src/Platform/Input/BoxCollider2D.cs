using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned box in the world around the object's position, found by <see cref="Physics2D.OverlapPoint"/>.
/// Rotation is ignored.</summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre relative to the object, in its local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The box in world units (Y up: Y is the bottom edge).</summary>
    public RectF WorldBounds
    {
        get
        {
            var centre = Transform.TransformPoint(new Vector3(Offset, 0));
            var s = Transform.LossyScale;
            var w = Size.X * MathF.Abs(s.X);
            var h = Size.Y * MathF.Abs(s.Y);
            return new RectF(centre.X - w / 2, centre.Y - h / 2, w, h);
        }
    }

    public bool OverlapPoint(Vector2 world) => IsActiveAndEnabled && WorldBounds.Contains(world);
}

/// <summary>Point queries on the running host's 2D colliders.</summary>
public static class Physics2D
{
    /// <summary>The collider under a world point (the one made last when several overlap), or none.</summary>
    public static BoxCollider2D? OverlapPoint(Vector2 world)
    {
        var colliders = Host.RequireCurrent().Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (colliders[i].OverlapPoint(world)) return colliders[i];
        return null;
    }

    public static List<BoxCollider2D> OverlapPointAll(Vector2 world)
    {
        var found = new List<BoxCollider2D>();
        foreach (var c in Host.RequireCurrent().Colliders)
            if (c.OverlapPoint(world)) found.Add(c);
        return found;
    }
}
