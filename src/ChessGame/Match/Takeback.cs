using Data;
using Platform;

/// <summary>
/// Takes moves back: against the computer its reply and the player's move (a search under way is
/// stopped and its move discarded); two players one half-move. Board, record, clocks, marks and the
/// engine follow.
/// </summary>
public sealed class Takeback(BoardManager board, TurnFlow turn, MatchSides sides, PieceSelection selection,
    MatchReview review, Premoves premoves, ClockReferee clocks, MatchPopups popups, Func<bool> analysing)
{
    /// <summary>
    /// Offered while the game goes on, once the player has a move to take back and no move is under
    /// way; not at the first move and not after the end.
    /// </summary>
    public bool Possible
    {
        get
        {
            if (turn.Finished || board.MoveUnderWay || turn.State == GameStateEnum.MOVE_PIECE || analysing()) return false;
            if (popups.Choice != null || popups.GameEnd != null || turn.AwaitsEngine) return false;
            var moves = board.Record.Moves;
            if (!sides.VsComputer) return moves.Count > 0;
            foreach (var m in moves)
                if (m.Mover == sides.PlayerColor) return true;
            return false;
        }
    }

    /// <summary>Takes back; true when done. Without an engine the caller starts the loop again itself.</summary>
    public bool TakeBack()
    {
        if (!Possible)
        {
            Log.Info("No take back now");
            return false;
        }
        review.End();
        premoves.Cancel();
        var record = board.Record;
        int plies = sides.VsComputer && board.ActiveColor == sides.PlayerColor ? 2 : 1;
        plies = Math.Min(plies, record.Moves.Count);
        turn.HaltForTakeback();
        selection.Clear();
        for (int i = 0; i < plies; i++) record.TakeBack();
        clocks.Restore(record);
        Log.Info($"Take back: {plies} half-moves");
        board.ResumeGame(record);
        return true;
    }
}
