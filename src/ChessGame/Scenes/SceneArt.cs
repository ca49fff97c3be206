using ChessGame.Art;
using Platform;

// Every picture and sound the game scene shows, made once per process from the art factories.
public sealed class SceneArt
{
    private static readonly Lazy<SceneArt> shared = new(() => new SceneArt());

    public static SceneArt Shared => shared.Value;

    // [colour 0 white / 1 black][template index 0 rook .. 5 pawn]
    public readonly PiecePictures[][] Pieces;
    public readonly Picture Board = BoardArt.Create();
    public readonly Picture MoveDot = HighlightArt.MoveDot();
    public readonly Picture CaptureRing = HighlightArt.CaptureRing();
    public readonly Picture LastMove = HighlightArt.LastMove();
    public readonly Picture Selected = HighlightArt.Selected();
    public readonly Picture CheckGlow = HighlightArt.CheckGlow();
    public readonly Picture ClockPanel = InterfaceArt.ClockPanel(InterfaceArt.CLOCK_WIDTH, InterfaceArt.CLOCK_HEIGHT);
    public readonly Picture ClockFrame = InterfaceArt.ClockFrame(InterfaceArt.CLOCK_WIDTH, InterfaceArt.CLOCK_HEIGHT);
    public readonly Picture PauseButton = InterfaceArt.PauseButton();
    public readonly Picture Dim = InterfaceArt.Dim();

    public readonly AudioClip MoveSound = GameSounds.Move();
    public readonly AudioClip CaptureSound = GameSounds.Capture();
    public readonly AudioClip TickSound = GameSounds.Tick();
    public readonly AudioClip ClickSound = GameSounds.Click();

    private SceneArt()
    {
        Pieces = new PiecePictures[2][];
        for (int c = 0; c < 2; c++)
        {
            Pieces[c] = new PiecePictures[6];
            for (int i = 0; i < 6; i++) Pieces[c][i] = PieceArt.Create(c == 1, i);
        }
    }

    public Picture Panel(int width, int height) => InterfaceArt.Panel(width, height);
    public Picture PrimaryButton(int width, int height) => InterfaceArt.PrimaryButton(width, height);
    public Picture SecondaryButton(int width, int height) => InterfaceArt.SecondaryButton(width, height);
}
