using Platform;

// Hands pictures to the window's background preload once the scene's first frame is drawn: made
// beside that frame, they would take the cores its drawing needs.
public class LaterPreload : Component
{
    public IReadOnlyList<Picture> Pictures = [];
    private int firstFrame = -1;

    protected override void Start() => firstFrame = Time.FrameCount;

    protected override void Update()
    {
        if (firstFrame < 0 || Time.FrameCount <= firstFrame) return;
        GameObject.Host.Backend.Preload(Pictures);
        Enabled = false;
    }
}
