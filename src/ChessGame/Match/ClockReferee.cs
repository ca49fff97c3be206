using Chess.Core.Model;
using Data;
using KeloAdmob;

/// <summary>
/// The match's clocks: set from the time control, started by the moves that are made, held while
/// nobody at the board can play, set back by a takeback or a resumed game, stopped at the end.
/// </summary>
public sealed class ClockReferee
{
    private readonly TimeCounter[] counters;
    private readonly GameData data;

    public ClockReferee(TimeCounter[] counters, GameData data)
    {
        this.counters = counters;
        this.data = data;
        Clocks = new MatchClocks(counters) { IncrementSeconds = data.TimeControl.IncrementSeconds };
    }

    public MatchClocks Clocks { get; }

    /// <summary>Both clocks from the time control, before the first game.</summary>
    public void SetUp()
    {
        foreach (var counter in counters) counter.Init(data.TimeControl);
    }

    /// <summary>Calls `fallen` with the colour whose flag falls.</summary>
    public void OnFlagFall(Action<PieceColor> fallen)
    {
        counters[0].OnTimeOut += () => fallen(PieceColor.White);
        counters[1].OnTimeOut += () => fallen(PieceColor.Black);
    }

    /// <summary>The mover's time left, for the engine's search; none without a time limit.</summary>
    public TimeSpan? TimeLeft(PieceColor color) =>
        data.TimeLimitSeconds > 0 ? TimeSpan.FromSeconds(counters[(int)color].GetTimeSeconds()) : null;

    /// <summary>
    /// An interstitial or the consent form over the window holds the clock of the side to move, and so
    /// does an engine that is silent, failing or restarting: that time is nobody's at the board. Two
    /// players without any engine play on the record alone, their clocks too.
    /// </summary>
    public void Hold(EngineTroubleKind trouble, bool hasComputer)
    {
        bool engineHolds = trouble != EngineTroubleKind.None && !(trouble == EngineTroubleKind.Unavailable && !hasComputer);
        Clocks.Covered = AdsManager.IsCoveringScreen || engineHolds;
    }

    public void NewGame(PieceColor toMove) => Clocks.NewGame(toMove);

    /// <summary>A move of `mover` is made: the other side's clock runs.</summary>
    public void MoveMade(PieceColor mover) => Clocks.MoveMade(mover.Other());

    /// <summary>
    /// A player's move is made at the second click or the drop, if the record takes it; a promotion only
    /// once its piece is chosen.
    /// </summary>
    public void MoveChosen(MoveVerdict verdict, PieceColor mover)
    {
        if (!verdict.IsLegal || verdict.NeedsPromotion) return;
        MoveMade(mover);
    }

    public void Start(PieceColor toMove) => Clocks.Start(toMove);

    public void Stop() => Clocks.Stop();

    /// <summary>A saved game's clocks: the side to move was on its clock when the game was left.</summary>
    public void Resume(SavedMatch saved)
    {
        var toMove = saved.Record.SideToMove;
        Clocks.NewGame(toMove);
        counters[0].SetTime(saved.WhiteSeconds);
        counters[1].SetTime(saved.BlackSeconds);
        if (saved.Record.Moves.Count > 0) Clocks.Start(toMove);
    }

    /// <summary>Each side's time as it was at its last move still in the record; its starting time before that.</summary>
    public void Restore(GameRecord record)
    {
        if (data.TimeLimitSeconds <= 0) return;
        var left = new[] { data.TimeLimitSeconds, data.TimeLimitSeconds };
        foreach (var m in record.Moves)
            if (m.Clock is { } clock) left[(int)m.Mover] = (int)Math.Round(clock.TotalSeconds);
        Clocks.NewGame(record.SideToMove);
        counters[0].SetTime(left[0]);
        counters[1].SetTime(left[1]);
        if (record.Moves.Count > 0) Clocks.Start(record.SideToMove);
    }
}
