using Chess.Core.Model;

/// <summary>
/// The two clocks of a match and which of them runs. A side's clock runs from the instant the other
/// side's move is made (the second click, the drop, the engine's answer), so each side pays only for its
/// own thinking, not for the slide or the engine's confirmation. No clock runs before the first move,
/// after the end, or while an ad or a form covers the window (or the engine does not answer); the frame
/// marks the side to move.
/// </summary>
public sealed class MatchClocks
{
    private readonly TimeCounter[] counters;
    private PieceColor? running;
    private PieceColor? framed;
    private bool covered;

    public MatchClocks(TimeCounter[] counters) => this.counters = counters;

    /// <summary>The side whose clock runs (when nothing covers the window), or none.</summary>
    public PieceColor? Running => running;

    public TimeCounter Of(PieceColor color) => counters[(int)color];

    /// <summary>A new game: both clocks back to the start, the side to move framed, none running until a move is made.</summary>
    public void NewGame(PieceColor toMove)
    {
        foreach (var counter in counters) counter.Reset();
        framed = null;
        running = null;
        Frame(toMove);
        Apply();
    }

    /// <summary>The increment added to a side's clock for each move it makes.</summary>
    public int IncrementSeconds { get; set; }

    /// <summary>A move was made: the mover gets the increment, the other side's turn (and delay) begins, its clock runs.</summary>
    public void MoveMade(PieceColor toMove)
    {
        Of(toMove == PieceColor.White ? PieceColor.Black : PieceColor.White).AddSeconds(IncrementSeconds);
        Of(toMove).BeginTurn();
        Start(toMove);
    }

    /// <summary>The other side's clock runs from now (a move made, or a game resumed).</summary>
    public void Start(PieceColor toMove)
    {
        running = toMove;
        Frame(toMove);
        Apply();
    }

    /// <summary>The game has ended: both clocks stop and neither is marked.</summary>
    public void Stop()
    {
        running = null;
        foreach (var counter in counters) counter.Stop();
        Frame(null);
    }

    /// <summary>An ad or a form over the window holds the running clock until it is gone.</summary>
    public bool Covered
    {
        get => covered;
        set
        {
            if (covered == value) return;
            covered = value;
            Apply();
        }
    }

    private void Apply()
    {
        for (int i = 0; i < counters.Length; i++)
        {
            if (running == (PieceColor)i && !covered) counters[i].Play();
            else counters[i].Pause();
        }
    }

    private void Frame(PieceColor? color)
    {
        if (framed == color) return;
        if (framed is { } old) Of(old).Highlight(false);
        if (color is { } now) Of(now).Highlight(true);
        framed = color;
    }
}
