using Platform;

// Placeholder for the main menu until it is built: the scene exists so that leaving a match works.
public static class MenuScene
{
    public const string SCENE_NAME = "MenuScene";

    public static void Register(Host host) => host.Scenes.Register(SCENE_NAME, Build);

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = GameSceneBuilder.CAMERA_HALF_HEIGHT;
        camera.BackgroundColor = ChessGame.Art.Palette.Background;
        var title = new GameObject("MenuPlaceholder");
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Menu";
        text.Font = FontFace.SansBold;
        text.FontSize = 0.8f;
    }
}
