using System.Numerics;
using Platform;
using Platform.Backend;

namespace Services.View;

/// <summary>Small builders for the overlay's interface elements, on the 1080x1920 reference canvas.</summary>
internal static class OverlayKit
{
    public static readonly Color Ink = Color.FromHex("#1E1E1E");
    public static readonly Color Muted = Color.FromHex("#5E5A55");
    public static readonly Color Paper = Color.FromHex("#FAF7F0");
    public static readonly Color Badge = Color.FromHex("#F5C542");
    public static readonly Color PanelFill = Color.FromHex("#33302C");
    public static readonly Color PanelEdge = Color.FromHex("#4A4640");
    public static readonly Color TextColor = Color.FromHex("#E8E6E3");
    public static readonly Color TextMuted = Color.FromHex("#A8A29E");
    public static readonly Color Accent = Color.FromHex("#7FA650");

    public static GameObject Node(string name, Transform parent, out RectTransform rect)
    {
        var go = new GameObject(name, parent);
        rect = go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>An element anchored at a point of its parent, of a fixed size.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Fill(GameObject go, Color color, Picture? picture = null, bool raycast = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Picture = picture;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color,
        FontFace font = FontFace.Sans, TextAlign align = TextAlign.Center)
    {
        var go = Node(name, parent, out var rect);
        rect.Stretch();
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        label.Align = align;
        return label;
    }

    /// <summary>A rounded rectangle picture (white, tinted by the image's colour), drawn at the size it is shown.
    /// Asked again with the same look, it is the same picture: every ad shown reuses the ones before.</summary>
    public static Picture Rounded(string name, Vector2 size, float radius, Color fill, float edgeWidth = 0f, Color edge = default) =>
        Shared((name, (int)size.X, (int)size.Y, radius, fill, edgeWidth, edge), () => new Picture(name, (int)size.X, (int)size.Y,
            new PictureLayer[] { new RoundedRectLayer(new RectF(0, 0, size.X, size.Y), radius, fill, edgeWidth, edge) }));

    /// <summary>A filled circle picture of that diameter, shared like Rounded.</summary>
    public static Picture Disc(string name, int diameter, Color fill) =>
        Shared((name, diameter, diameter, diameter / 2f, fill, 0f, default(Color)), () => new Picture(name, diameter, diameter,
            new PictureLayer[] { new CircleLayer(new Vector2(diameter / 2f), diameter / 2f, fill) }));

    private static readonly Dictionary<object, Picture> shared = new();

    private static Picture Shared(object look, Func<Picture> make)
    {
        lock (shared)
        {
            if (!shared.TryGetValue(look, out var picture)) shared[look] = picture = make();
            return picture;
        }
    }

    /// <summary>Gives back the textures of the pictures the view shows (its pictures stay, to be made again when shown again).</summary>
    public static void ReleasePictures(GameObject view)
    {
        var backend = view.Host.Backend;
        foreach (var image in view.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Picture != null) backend.Release(image.Picture);
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color fill, Color textColor, Action onClick, float fontSize = 44f)
    {
        var go = Node(name, parent, out var rect);
        Place(rect, anchor, position, size);
        Fill(go, Color.White, Rounded(name + "Shape", size, Math.Min(24f, size.Y / 2f), fill));
        // A call to action longer than the button ("Set up the board" on a banner) draws smaller, clear of the round ends.
        var label = Text(go.Transform, name + "Caption", caption, fontSize, textColor, FontFace.SansBold);
        float inset = Math.Min(24f, size.Y / 2f);
        label.GetComponent<RectTransform>()!.Stretch(left: inset, right: inset);
        label.ShrinkToFit = true;
        var button = go.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    /// <summary>The "Ad" badge every ad carries.</summary>
    public static void AdBadge(Transform parent, Vector2 anchor, Vector2 position, float height = 44f)
    {
        var go = Node("AdBadge", parent, out var rect);
        var size = new Vector2(height * 1.6f, height);
        Place(rect, anchor, position, size);
        Fill(go, Color.White, Rounded("AdBadgeShape", size, 8f, Badge), raycast: false);
        Text(go.Transform, "AdLabel", "Ad", height * 0.62f, Ink, FontFace.SansBold);
    }

    /// <summary>Breaks a text into lines no wider than the width, measured with the window's fonts.</summary>
    public static List<string> Wrap(string text, FontFace font, float size, float width)
    {
        var lines = new List<string>();
        var backend = Host.Current?.Backend;
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                float w = backend?.MeasureText(candidate, font, size).X ?? candidate.Length * size * 0.55f;
                if (w > width && line.Length > 0)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Lines of text stacked downwards from a top position.</summary>
    public static void Paragraph(Transform parent, string name, string text, float top, float width, float size, Color color,
        FontFace font = FontFace.Sans)
    {
        float lineHeight = size * 1.35f;
        var lines = Wrap(text, font, size, width);
        for (int i = 0; i < lines.Count; i++)
        {
            var go = Node($"{name}{i}", parent, out var rect);
            Place(rect, new Vector2(0.5f, 1f), new Vector2(0, -top - i * lineHeight), new Vector2(width, lineHeight), new Vector2(0.5f, 1f));
            var label = go.AddComponent<Label>();
            label.Text = lines[i];
            label.FontSize = size;
            label.Color = color;
            label.Font = font;
        }
    }
}
