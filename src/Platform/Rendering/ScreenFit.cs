using System.Numerics;

namespace Platform;

/// <summary>How the reference canvas sits in a window of any size.</summary>
public static class ScreenFit
{
    /// <summary>The canvas everything is laid out on: a portrait phone screen.</summary>
    public static readonly Vector2 REFERENCE_SIZE = new(1080, 1920);

    /// <summary>The largest rectangle of the reference's shape centred in the screen (bars on two sides).</summary>
    public static RectF Letterbox(Vector2 screen, Vector2 reference)
    {
        if (screen.X <= 0 || screen.Y <= 0) return new RectF(0, 0, 0, 0);
        var scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        var w = reference.X * scale;
        var h = reference.Y * scale;
        return new RectF((screen.X - w) / 2, (screen.Y - h) / 2, w, h);
    }
}

/// <summary>The running host's screen, for game code.</summary>
public static class Screen
{
    public static float Width => Host.RequireCurrent().ScreenSize.X;
    public static float Height => Host.RequireCurrent().ScreenSize.Y;

    /// <summary>The part of the screen not covered by notches and rounded corners, in pixels (origin top-left).</summary>
    public static RectF SafeArea => Host.RequireCurrent().SafeArea;
}

/// <summary>The system clipboard, for game code.</summary>
public static class Clipboard
{
    /// <summary>False when the machine has no clipboard to put it on.</summary>
    public static bool SetText(string text) => Host.RequireCurrent().Backend.SetClipboardText(text);

    /// <summary>The clipboard's text; null when it holds none.</summary>
    public static string? GetText() => Host.RequireCurrent().Backend.GetClipboardText();
}
