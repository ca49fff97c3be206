using Platform;

// "thinking…" beside the computer's clock while it chooses its move, gently pulsing.
public class ThinkingMark : Component
{
    private const float PULSE_SPEED = 4f;

    public GameManager gameManager = null!;
    public Label label = null!;

    public bool IsShowing => label.Enabled;

    protected override void LateUpdate()
    {
        bool show = gameManager.IsComputerThinking;
        label.Enabled = show;
        // Game time: the mark stands still with the game while it is paused.
        if (show) label.Color = label.Color.WithAlpha(0.7f + 0.3f * MathF.Sin((float)Time.GameTime * PULSE_SPEED));
    }
}
