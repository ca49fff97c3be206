using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>
/// Interface pictures in reference-canvas pixels (1080 x 1920). Each is made at the size it is shown,
/// so rounded corners keep their radius; the default sizes below are the ones the scenes lay out.
/// </summary>
public static class InterfaceArt
{
    public const float PANEL_RADIUS = 24f;
    public const float PANEL_EDGE = 1f;

    public const int BUTTON_WIDTH = 640, BUTTON_HEIGHT = 140;
    public const float BUTTON_RADIUS = 24f;

    public const int CLOCK_WIDTH = 320, CLOCK_HEIGHT = 120;
    public const float CLOCK_RADIUS = 20f;
    public const float CLOCK_FRAME_WIDTH = 6f;

    public const int PAUSE_SIZE = 120;

    public const int LOADING_WIDTH = 720, LOADING_HEIGHT = 28;

    public const int SWITCH_WIDTH = 150, SWITCH_HEIGHT = 84;
    public const int SWITCH_KNOB = 68;

    public const int DROPDOWN_WIDTH = 560, DROPDOWN_HEIGHT = 110;
    public const float DROPDOWN_RADIUS = 18f;
    public const int ARROW_WIDTH = 40, ARROW_HEIGHT = 24;

    /// <summary>Panels and popups: the panel colour with a 1-pixel edge.</summary>
    public static Picture Panel(int width, int height) =>
        Rounded($"panel-{width}x{height}", width, height, PANEL_RADIUS, Palette.Panel, PANEL_EDGE, Palette.PanelEdge);

    public static Picture PrimaryButton(int width, int height) =>
        Rounded($"button-primary-{width}x{height}", width, height, BUTTON_RADIUS, Palette.Accent);

    public static Picture SecondaryButton(int width, int height) =>
        Rounded($"button-secondary-{width}x{height}", width, height, BUTTON_RADIUS, Palette.Secondary);

    public static Picture ClockPanel(int width, int height) =>
        Rounded($"clock-panel-{width}x{height}", width, height, CLOCK_RADIUS, Palette.Panel, PANEL_EDGE, Palette.PanelEdge);

    /// <summary>The active clock's frame: an accent edge only, laid over the clock panel and faded in and out.</summary>
    public static Picture ClockFrame(int width, int height) =>
        Rounded($"clock-frame-{width}x{height}", width, height, CLOCK_RADIUS, Color.Clear, CLOCK_FRAME_WIDTH, Palette.Accent);

    /// <summary>A panel-coloured square with two upright bars.</summary>
    public static Picture PauseButton()
    {
        const float size = PAUSE_SIZE, barWidth = 16, barHeight = 52, gap = 18;
        float top = (size - barHeight) / 2;
        return new Picture("button-pause", PAUSE_SIZE, PAUSE_SIZE,
        [
            new RoundedRectLayer(new RectF(0, 0, size, size), PANEL_RADIUS, Palette.Panel, PANEL_EDGE, Palette.PanelEdge),
            new RoundedRectLayer(new RectF(size / 2 - gap / 2 - barWidth, top, barWidth, barHeight), 5, Palette.Text),
            new RoundedRectLayer(new RectF(size / 2 + gap / 2, top, barWidth, barHeight), 5, Palette.Text),
        ]);
    }

    /// <summary>A small square of one colour, to be stretched.</summary>
    public static Picture Plain(string name, Color color) => Rounded(name, 8, 8, 0, color);

    /// <summary>Stretched over the whole screen behind a popup.</summary>
    public static Picture Dim() => Rounded("dim", 8, 8, 0, Palette.Dim);

    public static Picture LoadingTrack(int width, int height) =>
        Rounded($"loading-track-{width}x{height}", width, height, height / 2f, Palette.Secondary);

    /// <summary>Shown with a horizontal fill amount over the track.</summary>
    public static Picture LoadingFill(int width, int height) =>
        Rounded($"loading-fill-{width}x{height}", width, height, height / 2f, Palette.Accent);

    public static Picture SwitchTrack(bool on) =>
        Rounded(on ? "switch-track-on" : "switch-track-off", SWITCH_WIDTH, SWITCH_HEIGHT, SWITCH_HEIGHT / 2f,
            on ? Palette.Accent : Palette.Secondary);

    public static Picture SwitchKnob() => new("switch-knob", SWITCH_KNOB, SWITCH_KNOB,
        [new CircleLayer(new Vector2(SWITCH_KNOB / 2f), SWITCH_KNOB / 2f, Palette.Text)]);

    /// <summary>The closed drop-down: dark field with the panel edge; its caption and arrow are drawn over it.</summary>
    public static Picture DropdownBox(int width, int height) =>
        Rounded($"dropdown-{width}x{height}", width, height, DROPDOWN_RADIUS, Palette.Background, 2f, Palette.PanelEdge);

    /// <summary>The open list under a drop-down.</summary>
    public static Picture DropdownList(int width, int height) =>
        Rounded($"dropdown-list-{width}x{height}", width, height, DROPDOWN_RADIUS, Palette.Panel, 2f, Palette.PanelEdge);

    /// <summary>The row under the pointer or the chosen row in an open list.</summary>
    public static Picture DropdownItemHighlight(int width, int height) =>
        Rounded($"dropdown-item-{width}x{height}", width, height, DROPDOWN_RADIUS / 2, Palette.Secondary);

    /// <summary>A downward triangle.</summary>
    public static Picture DropdownArrow() => new("dropdown-arrow", ARROW_WIDTH, ARROW_HEIGHT,
        [new PolygonLayer([new Vector2(0, 0), new Vector2(ARROW_WIDTH, 0), new Vector2(ARROW_WIDTH / 2f, ARROW_HEIGHT)], Palette.Text)]);

    private static Picture Rounded(string name, int width, int height, float radius, Color fill,
        float edgeWidth = 0f, Color edge = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{name}: size must be positive");
        return new Picture(name, width, height, [new RoundedRectLayer(new RectF(0, 0, width, height), radius, fill, edgeWidth, edge)]);
    }
}
