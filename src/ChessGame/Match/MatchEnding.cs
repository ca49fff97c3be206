using System.Globalization;
using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// The end of a game: the clocks stop, the banner shows and hands over to the end popup, and the
/// game goes to the analytics, games.pgn, the exercises and the player's rating.
/// </summary>
public sealed class MatchEnding(GameData data, BoardManager board, TurnFlow turn, MatchSides sides, ClockReferee clocks,
    PieceSelection selection, MatchPopups popups, PanelVersion panel, MatchSaver? saver, ExerciseHook exercises)
{
    public Template GameResultTemplate = null!;
    public Template PopupGameEndTemplate = null!;
    public Transform PopupsParent = null!;

    /// <summary>Connects the end popup's buttons.</summary>
    public Action<PopupGameEnd> WireButtons = _ => { };

    // The end banner while it shows; a new game takes it away before it hands over to the end popup.
    private GameResult? resultBanner;

    /// <summary>How the game ended (none while it runs).</summary>
    public MatchEnd? End { get; private set; }

    /// <summary>How the last game ended.</summary>
    public EndGameType EndGameType { get; private set; }

    // The end is told of this side (mated, out of time, resigned, or to move at a draw).
    private PieceColor endColor;

    /// <summary>"1-0", "0-1" or "1/2-1/2" once the game has ended, else null.</summary>
    public string? Result => turn.Finished ? MatchPgn.Result(new MatchEnd(EndGameType, endColor)) : null;

    /// <summary>The game's end for its PGN, none while it runs.</summary>
    public MatchEnd? PgnEnd => turn.Finished ? new MatchEnd(EndGameType, endColor) : null;

    /// <summary>A new game: no end, and the last one's banner gone.</summary>
    public void Forget()
    {
        End = null;
        if (resultBanner != null && !resultBanner.GameObject.IsDestroyed) GameObject.Destroy(resultBanner.GameObject);
        resultBanner = null;
    }

    public void Finish(EndGameType endGameType, PieceColor activeColor)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "End game: {0} of {1}", endGameType, activeColor));
        clocks.Stop();
        turn.Finish();
        EndGameType = endGameType;
        End = new MatchEnd(endGameType, activeColor);
        selection.Unmark();
        var banner = resultBanner = GameObject.Instantiate(GameResultTemplate, PopupsParent).GetComponent<GameResult>()!;
        banner.Show(endGameType, () => ShowPopup(endGameType, activeColor));
        endColor = activeColor;
        panel.Changed();
        EventAnalytics.EventGameEnd(data, activeColor, endGameType, sides.PlayerColor);
        saver?.OnGameEnded(endGameType, activeColor);
        exercises.Harvest(board.Record, saver, End, sides);
        RecordRating(endGameType, activeColor);
    }

    // Against an engine whose levels were never measured the game is unrated.
    private void RecordRating(EndGameType endGameType, PieceColor activeColor)
    {
        var opponent = OpponentLevel.Of(data);
        if (sides.VsComputer && OpponentEngine.MeasuredElo(opponent) is { } measured)
            RatingStore.ForCurrentHost().Record(opponent, PlayerRating.ScoreOf(endGameType, activeColor, sides.PlayerColor), measured);
        else if (sides.VsComputer) Log.Info("Unrated game: the levels of " + OpponentEngine.Name + " are not measured");
    }

    public void ShowPopup(EndGameType endGameType, PieceColor activeColor)
    {
        var popup = popups.OpenGameEnd(PopupGameEndTemplate);
        WireButtons(popup);
        popup.SetInfo(endGameType, activeColor);
        // The computer's side is named by its engine.
        foreach (var color in new[] { PieceColor.White, PieceColor.Black })
            if (sides.IsComputer(color)) popup.NameSide(color, OpponentEngine.Name);
        popup.Show();
    }

    /// <summary>The end popup again (Esc or the pause control after the end), unless it is open: the end
    /// as it was told, of the side it was told of (one resigns whoever is to move).</summary>
    public void ShowPopupAgain()
    {
        if (popups.GameEnd == null) ShowPopup(EndGameType, endColor);
    }
}
