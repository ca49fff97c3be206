using System.Numerics;

namespace Platform;

/// <summary>
/// The orthographic view of the world. It shows OrthographicSize world units above and below its
/// position. Its view on screen is the reference-shaped rectangle centred in the window (the same one
/// the interface canvas uses, so world and interface line up), or the whole window when
/// FitToReference is off. Screen points are in window pixels, origin top-left, Y down; world Y is up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.Black;

    public bool FitToReference { get; set; } = true;

    /// <summary>The main camera of the running host.</summary>
    public static Camera? Main => Host.Current?.MainCamera;

    /// <summary>Where on the window the camera draws, in pixels.</summary>
    public RectF Viewport
    {
        get
        {
            var screen = GameObject.Host.ScreenSize;
            return FitToReference ? ScreenFit.Letterbox(screen, ScreenFit.REFERENCE_SIZE) : new RectF(0, 0, screen.X, screen.Y);
        }
    }

    /// <summary>Width over height of the view.</summary>
    public float Aspect
    {
        get
        {
            var v = Viewport;
            return v.Height > 0 ? v.Width / v.Height : 1f;
        }
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var h = Viewport.Height;
            return OrthographicSize > 0 && h > 0 ? h / (2 * OrthographicSize) : 1f;
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var v = Viewport;
        var k = PixelsPerUnit;
        var eye = Transform.Position;
        return new Vector2(v.X + v.Width / 2 + (world.X - eye.X) * k, v.Y + v.Height / 2 - (world.Y - eye.Y) * k);
    }

    /// <summary>The world point under a screen point, at the camera's own Z.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var v = Viewport;
        var k = PixelsPerUnit;
        var eye = Transform.Position;
        return new Vector3(eye.X + (screen.X - v.X - v.Width / 2) / k, eye.Y - (screen.Y - v.Y - v.Height / 2) / k, eye.Z);
    }
}
