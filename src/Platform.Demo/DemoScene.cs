using System.Numerics;
using Platform.Backend;

namespace Platform.Demo;

/// <summary>What the demo is asked to do, from its command line.</summary>
internal sealed class DemoOptions
{
    public string? ScreenshotPath;
    public bool ExitAfterPress;
    public int Presses;
}

/// <summary>
/// A small scene of the platform layer: a patch of board with pieces of both colours on both
/// square colours (sprites under the world camera), a title, and on the interface canvas a hint
/// and a button that fades in and counts its clicks.
/// </summary>
internal static class DemoScene
{
    public const string NAME = "DemoScene";
    public const string BUTTON = "DemoButton";

    private static readonly Color Background = Color.FromHex("#262421");
    private static readonly Color LightSquare = Color.FromHex("#F0D9B5");
    private static readonly Color DarkSquare = Color.FromHex("#B58863");
    private static readonly Color Accent = Color.FromHex("#7FA650");
    private static readonly Color TextColor = Color.FromHex("#E8E6E3");

    public static Action Build(DemoOptions options) => () =>
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;
        camera.BackgroundColor = Background;

        var square = Pictures.Square;
        char[] kinds = ['K', 'Q', 'R', 'B', 'N', 'P', 'N', 'B'];
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 8; col++)
            {
                var at = new Vector3(col - 3.5f, 3.5f - row, 0);
                var cell = new GameObject($"Square{col}{row}");
                cell.Transform.Position = at;
                var sprite = cell.AddComponent<SpriteRenderer>();
                sprite.Picture = square;
                sprite.Size = Vector2.One;
                sprite.Color = (row + col) % 2 == 0 ? LightSquare : DarkSquare;
                var piece = new GameObject($"{(row < 2 ? 'w' : 'b')}{kinds[col]}{col}{row}");
                piece.Transform.Position = at;
                var pieceSprite = piece.AddComponent<SpriteRenderer>();
                pieceSprite.Picture = Pictures.Piece(kinds[col], white: row < 2);
                pieceSprite.Size = Vector2.One;
                pieceSprite.SortingOrder = 1;
            }

        Text("Title", "Platform demo", new Vector3(0, 6.2f, 0), 0.9f, FontFace.SansBold);

        // The interface: a hint and a button on the canvas, the button fading in when the scene opens.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var hint = Element("Hint", canvas.Transform, new Vector2(0.5f, 0.42f), new Vector2(900, 70)).AddComponent<Label>();
        hint.Text = "Press the button";
        hint.FontSize = 44;
        hint.Color = TextColor;

        var button = Element(BUTTON, canvas.Transform, new Vector2(0.5f, 0.28f), new Vector2(560, 150));
        var face = button.AddComponent<Image>();
        face.Picture = Pictures.Button;
        face.Color = Accent;
        var label = Element("ButtonLabel", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(540, 130)).AddComponent<Label>();
        label.Text = "Press me";
        label.Font = FontFace.SansBold;
        label.FontSize = 56;
        label.Color = Color.White;
        var group = button.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        Tweens.Fade(group, 1f, 0.4f).SetEase(Ease.OutSine);
        var behaviour = button.AddComponent<DemoButton>();
        behaviour.Label = label;
        behaviour.Options = options;
        button.AddComponent<Button>().OnClick += behaviour.Pressed;
    };

    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.SizeDelta = size;
        return go;
    }

    private static TextRenderer Text(string name, string text, Vector3 at, float size, FontFace font)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = size;
        t.Font = font;
        t.Color = TextColor;
        t.SortingOrder = 3;
        return t;
    }
}

/// <summary>Counts the button's clicks; says where the button is on screen so a test can press it.</summary>
internal sealed class DemoButton : Component
{
    public Label? Label;
    public DemoOptions Options = new();
    private bool told;
    /// <summary>The frame of the last click, while its screenshot is still to be taken.</summary>
    private int clickFrame = -1;

    public void Pressed()
    {
        Options.Presses++;
        Label!.Text = $"Pressed {Options.Presses}";
        Log.Info($"Demo: button pressed ({Options.Presses})");
        clickFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (!told && Time.FrameCount > 1)
        {
            // Laid out once a frame has been composed.
            told = true;
            var at = GetComponent<RectTransform>()!.ScreenRect.Center;
            Log.Info($"Demo: button at {at.X:0} {at.Y:0}");
        }
        if (clickFrame >= 0 && Time.FrameCount > clickFrame)
        {
            // The frame showing the click has been presented; save what the window shows now.
            clickFrame = -1;
            if (Options.ScreenshotPath != null)
                Log.Info(Host.RequireCurrent().Backend.SaveScreenshot(Options.ScreenshotPath)
                    ? $"Demo: screenshot saved {Options.ScreenshotPath}" : "Demo: no screenshot");
            if (Options.ExitAfterPress) Host.RequireCurrent().Quit();
        }
    }
}

/// <summary>The demo's pictures, made once at start from glyphs and shapes.</summary>
internal static class Pictures
{
    private static readonly Dictionary<(char, bool), Picture> pieces = new();
    private static readonly Color Ink = Color.FromHex("#1E1E1E");

    public static readonly Picture Square = new("square", 8, 8, [new RoundedRectLayer(new RectF(0, 0, 8, 8), 0, Color.White)]);

    public static readonly Picture Button = new("button", 560, 150,
        [new RoundedRectLayer(new RectF(0, 0, 560, 150), 40, Color.White)]);

    public static Picture Piece(char kind, bool white)
    {
        if (pieces.TryGetValue((kind, white), out var known)) return known;
        var index = "KQRBNP".IndexOf(kind);
        var solid = char.ConvertFromUtf32(0x265A + index);
        var outline = char.ConvertFromUtf32(0x2654 + index);
        const int size = 200;
        var center = new Vector2(size / 2f, size / 2f);
        // DejaVu's chess glyphs are 0.731 em tall: this makes a piece 90 % of the square.
        const float glyph = size * 0.9f / 0.731f;
        PictureLayer[] layers = white
            ? [new GlyphLayer(solid, FontFace.Sans, glyph, Color.White, center), new GlyphLayer(outline, FontFace.Sans, glyph, Ink, center)]
            : [new GlyphLayer(solid, FontFace.Sans, glyph, Ink, center, 3, Color.FromHex("#F0F0F0"))];
        var picture = new Picture($"{(white ? 'w' : 'b')}{kind}", size, size, layers);
        pieces[(kind, white)] = picture;
        return picture;
    }
}
