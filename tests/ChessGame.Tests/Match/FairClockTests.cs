/*
 * Plays short timed matches on the headless host and compares the whole seconds the two clocks
 * show with the game time that has passed. Most scenarios follow one path: start a run with the
 * limit, press or drag moves, read a clock at the instant of a move, let game time pass, then read
 * it again. A stopped clock must repeat its reading, and a running one must have lost the whole
 * seconds elapsed. Clock and Now supply these readings from the run passed in, so the tests share
 * no state beyond the limit.
 */
using Chess.Core.Model;
using Platform;

namespace ChessGame.Tests.Match;

// Each side's clock runs from the instant the other side's move is made and stops at the instant its
// own move is made: the slide and the engine's confirmation are charged to no one who is not thinking.
public class FairClockTests
{
    /// <summary>
    /// Seconds per side, large enough that no flag falls in these short runs.
    /// </summary>
    private const int LIMIT = 600;

    [Fact]
    public void Before_the_first_move_no_clock_runs_and_the_side_to_move_is_framed()
    {
        using var run = MatchRun.TwoPlayers(timeLimit: LIMIT);
        // More than three whole seconds, so a clock wrongly running would show 597 and not 600.
        run.Game.RunSeconds(3.2);
        Assert.Equal(LIMIT, Clock(run, PieceColor.White).GetTimeSeconds());
        Assert.Equal(LIMIT, Clock(run, PieceColor.Black).GetTimeSeconds());
        Assert.Null(run.Manager.Clocks.Running);
        Assert.Equal(1f, Clock(run, PieceColor.White).FrameHighlight.Alpha, 2);
        Assert.Equal(0f, Clock(run, PieceColor.Black).FrameHighlight.Alpha, 2);
    }

    [Fact]
    public void The_movers_clock_stops_at_the_second_click_and_the_others_runs_from_that_instant()
    {
        using var run = MatchRun.TwoPlayers(timeLimit: LIMIT);
        run.PressSquare("e2");
        run.PressSquare("e4");
        // Read before waiting for the turn, because Black's time counts from this click and so
        // includes White's slide and the confirmation.
        double blackStarted = Now(run);
        Assert.Equal(PieceColor.Black, run.Manager.Clocks.Running);
        Assert.Equal(LIMIT, Clock(run, PieceColor.White).GetTimeSeconds());   // nothing before the first move

        // Black thinks 2.6 s, a fraction short of the third second: the slide and the confirmation
        // after its move would take that second if its clock ran on.
        run.WaitForTurn("Black's turn");
        // Deducts the time the wait has already used and keeps 0.1 s for the two presses. If the
        // wait took 0.4 s, this runs 2.1 s.
        run.Game.RunSeconds(2.6 - (Now(run) - blackStarted) - 0.1);
        run.PressSquare("e7");
        run.PressSquare("e5");
        double whiteStarted = Now(run);
        int blackAtMove = Clock(run, PieceColor.Black).GetTimeSeconds();
        // A clock shows the limit less the whole seconds used, so about 2.6 s of thinking reads
        // 598.
        Assert.Equal(LIMIT - 2, blackAtMove);
        Assert.Equal(PieceColor.White, run.Manager.Clocks.Running);

        run.WaitForTurn("White's turn");
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        run.Game.RunSeconds(1.5);
        Assert.Equal(blackAtMove, Clock(run, PieceColor.Black).GetTimeSeconds());
        // The small addition keeps a sum of frame times such as 1.99999 from being floored to 1
        // when two seconds have passed.
        int whiteRan = (int)Math.Floor(Now(run) - whiteStarted + 1e-4);
        Assert.Equal(LIMIT - whiteRan, Clock(run, PieceColor.White).GetTimeSeconds());
        Assert.Equal(1f, Clock(run, PieceColor.White).FrameHighlight.Alpha, 2);
        Assert.Equal(0f, Clock(run, PieceColor.Black).FrameHighlight.Alpha, 2);
    }

    [Fact]
    public void The_computers_clock_stops_when_its_move_is_found_not_when_it_has_been_shown()
    {
        using var run = MatchRun.AgainstComputer(timeLimit: LIMIT);
        run.Play("e2", "e4");
        // Paced while the engine owes its move, so the computer's clock cannot run out on a slow machine.
        run.Game.RunUntilOrFail(() => run.Manager.Clocks.Running == PieceColor.White, "the computer's move", MatchRun.Limit,
            paceWhile: () => run.Engine.AwaitingAnswer);
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);   // found, not yet shown and confirmed
        int blackAtMove = Clock(run, PieceColor.Black).GetTimeSeconds();
        Assert.True(blackAtMove < LIMIT, "the computer's pause and search ran on its own clock");

        run.WaitForTurn("White's turn");
        // Longer than one second, so a computer clock still running would show a lower number
        // whatever fraction it stopped at.
        run.Game.RunSeconds(1.2);
        Assert.Equal(blackAtMove, Clock(run, PieceColor.Black).GetTimeSeconds());
    }

    [Fact]
    public void After_the_end_no_clock_runs_or_is_framed()
    {
        using var run = MatchRun.TwoPlayers(timeLimit: LIMIT);
        // Four half-moves ending in mate by the queen on h4; Play also returns when the game is
        // finished.
        foreach (var move in "f2f3 e7e5 g2g4 d8h4".Split(' ')) run.Play(move[..2], move[2..]);
        Assert.Equal(GameStateEnum.FINISHED, run.State);
        int white = Clock(run, PieceColor.White).GetTimeSeconds(), black = Clock(run, PieceColor.Black).GetTimeSeconds();

        run.Game.RunSeconds(2.5);
        Assert.Null(run.Manager.Clocks.Running);
        Assert.Equal(white, Clock(run, PieceColor.White).GetTimeSeconds());
        Assert.Equal(black, Clock(run, PieceColor.Black).GetTimeSeconds());
        Assert.Equal(0f, Clock(run, PieceColor.White).FrameHighlight.Alpha, 2);
        Assert.Equal(0f, Clock(run, PieceColor.Black).FrameHighlight.Alpha, 2);
    }

    [Fact]
    public void A_dropped_promotion_is_made_when_its_piece_is_chosen_so_the_choosing_is_on_the_movers_clock()
    {
        using var run = MatchRun.TwoPlayers(() => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('E', 1);
            b.SetWhite<Pawn>('H', 7);
            b.SetBlack<King>('A', 6);
        }), castling: "-", timeLimit: LIMIT);
        // One move by each side first, since no clock runs before the first move; after a6a5
        // White's clock is the running one.
        run.Play("e1", "e2");
        run.Play("a6", "a5");
        run.Drag("h7", "h8");
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<PopupPromotion>() != null, "the promotion choice", MatchRun.Limit);
        Assert.Equal(PieceColor.White, run.Manager.Clocks.Running);
        int white = Clock(run, PieceColor.White).GetTimeSeconds();
        run.WaitRealSeconds(2.05);
        // The 2.05 s spent with the choice open cost White two whole seconds.
        Assert.Equal(white - 2, Clock(run, PieceColor.White).GetTimeSeconds());

        run.PressElement("BtnQ");
        Assert.Equal(PieceColor.Black, run.Manager.Clocks.Running);
        run.WaitForTurn("Black's turn");
        Assert.Equal("WhiteQueen", run.PieceName("h8"));
        Assert.Equal(white - 2, Clock(run, PieceColor.White).GetTimeSeconds());
    }

    private static TimeCounter Clock(MatchRun run, PieceColor color) => run.Manager.Clocks.Of(color);

    /// <summary>
    /// Game time is read through a static property, so this run's host is made current first.
    /// </summary>
    private static double Now(MatchRun run)
    {
        run.Game.Host.MakeCurrent();
        return Time.GameTime;
    }
}
