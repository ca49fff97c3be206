using System.Numerics;
using ChessGame.Art;
using Platform;

// "thinking…" under the computer's clock while it chooses its move, gently pulsing; it follows the
// clock wherever the layout puts it.
public class ThinkingMark : Component
{
    private const float PULSE_SPEED = 4f;
    // Below the clock's panel, in world units from the clock's centre.
    public static readonly float Below = InterfaceArt.CLOCK_HEIGHT / ArtMetrics.REFERENCE_PIXELS_PER_UNIT / 2f + 0.22f;

    public GameManager gameManager = null!;
    public TextRenderer label = null!;

    public bool IsShowing => label.Enabled;

    protected override void LateUpdate()
    {
        bool show = gameManager.IsComputerThinking;
        label.Enabled = show;
        if (!show) return;
        var clock = gameManager.Clocks.Of(gameManager.boardManager.ActiveColor).Transform;
        label.Transform.Position = clock.Position - new Vector3(0, Below * clock.LossyScale.Y, 0);
        // Game time: the mark stands still with the game while it is paused.
        label.Color = label.Color.WithAlpha(0.7f + 0.3f * MathF.Sin((float)Time.GameTime * PULSE_SPEED));
    }
}
