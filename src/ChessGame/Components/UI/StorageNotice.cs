using System.Numerics;
using ChessGame.Art;
using Platform;
using Platform.Backend;

// A strip along the bottom of the scenes while the data folder cannot be written to: the game plays on,
// and the player knows that settings and games are not kept. A scene with a notice of its own is left out.
public static class StorageNotice
{
    public const string OBJECT_NAME = "StorageNotice";
    public const string TEXT_NAME = "StorageNoticeText";

    public static void ShowInScenes(Host host, string problem, params string[] scenesWithTheirOwn)
    {
        host.Log.Write(LogLevel.Warning, "Nothing is being saved: " + problem);
        host.Scenes.Built += scene =>
        {
            if (!scenesWithTheirOwn.Contains(scene)) Build();
        };
    }

    private static void Build()
    {
        var root = new GameObject(OBJECT_NAME);
        root.AddComponent<Canvas>().SortingOrder = 100;
        var strip = new GameObject("Strip", root.Transform);
        var rect = strip.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, 24);
        rect.SizeDelta = new Vector2(1040, 76);
        strip.AddComponent<Image>().Picture = SceneArt.Shared.Pictures.Panel(1040, 76);
        var text = new GameObject(TEXT_NAME, strip.Transform);
        var textRect = text.AddComponent<RectTransform>();
        textRect.Stretch();
        textRect.OffsetMin = new Vector2(28, 0);
        textRect.OffsetMax = new Vector2(-28, 0);
        var label = text.AddComponent<Label>();
        label.Text = Localization.GetText("notice_not_saving");
        label.FontSize = 34;
        label.Font = FontFace.SansBold;
        label.Color = Palette.LowTime;
        label.ShrinkToFit = true;
    }
}
