using System.Collections;
using Chess.Core.Model;
using Data;
using KeloCommon;
using Platform;

/// <summary>
/// The game loop of one game: the side to move chooses (a player through the board, the computer
/// through the engine after its thinking pause), the chosen move is carried out, and so on until the
/// game is finished. Holds the move to carry out next and the state of the turn.
/// </summary>
public sealed class TurnFlow(Component host, BoardManager board, EngineBehavior engine, GameData data, MatchSides sides, ClockReferee clocks)
{
    private static readonly WaitForRealSeconds ENGINE_STATE_POLL = new(0.05f);

    // A dropped piece already stands on its target: its move is shown without a slide.
    private bool slideNextMove = true;
    // The computer's thinking pause overlaps its search: a move found before the pause is over waits for it.
    private bool computerPausing;
    private bool computerMoveWaiting;
    // Set from a takeback until the engine has the taken-back position: a search it was running
    // still reports its move, which belongs to the position that is gone.
    private bool discardBestMove;

    public GameStateEnum State { get; private set; } = GameStateEnum.IGNORE_UPDATE;

    /// <summary>The move to carry out next, in coordinate notation.</summary>
    public string Move { get; private set; } = "";

    public Routine? Loop { get; private set; }

    public bool Finished => State == GameStateEnum.FINISHED;

    /// <summary>A taken-back position's search may still answer: a takeback waits for the engine.</summary>
    public bool AwaitsEngine => discardBestMove;

    /// <summary>
    /// The engine has set the game up: the loop starts, unless it runs already (started on the record
    /// alone before a late engine came up) or the game has ended (resigned before the engine was ready).
    /// </summary>
    public bool Begin()
    {
        discardBestMove = false;
        if (Loop != null || Finished) return false;
        State = GameStateEnum.SELECT_MOVE;
        Loop = host.StartCoroutine(GameLoopRoutine());
        return true;
    }

    /// <summary>The loop stops for a new game or a takeback; nothing is chosen until it begins again.</summary>
    public void Halt()
    {
        State = GameStateEnum.IGNORE_UPDATE;
        host.StopCoroutine(Loop);
        Loop = null;
    }

    /// <summary>Halts the loop and discards the move of the search under way, which belongs to a position taken back.</summary>
    public void HaltForTakeback()
    {
        Halt();
        discardBestMove = true;
    }

    public void Finish() => State = GameStateEnum.FINISHED;

    /// <summary>A player's move is chosen: it is carried out next, and the clocks turn if the record takes it.</summary>
    public void Choose(string uci, MoveVerdict verdict, bool slide = true)
    {
        Move = uci;
        slideNextMove = slide;
        State = GameStateEnum.MOVE_PIECE;
        clocks.MoveChosen(verdict, board.ActiveColor);
    }

    /// <summary>The move has landed or was refused: the side to move chooses again.</summary>
    public void Choosing()
    {
        if (!Finished) State = GameStateEnum.SELECT_MOVE;
    }

    /// <summary>
    /// True (and said in the log) when the engine's move belongs to a search that was taken back, or
    /// to one from before this game began: only the loop asks for moves, so a move that comes before
    /// it runs was asked for by the game that was left for the menu or restarted, and its engine hands
    /// it on as it sets up this one.
    /// </summary>
    public bool Discards(string bestmove)
    {
        if (discardBestMove)
        {
            Log.Info("Discarded the move of a search that was taken back: " + bestmove);
            return true;
        }
        if (Loop != null) return false;
        Log.Info("Discarded the move of a search from before this game began: " + bestmove);
        return true;
    }

    public void ComputerMoveFound(string bestmove)
    {
        Move = bestmove;
        if (computerPausing) computerMoveWaiting = true;
        else PlayFoundMove();
    }

    /// <summary>The computer is choosing its move: its pause or its search.</summary>
    public bool IsComputerThinking =>
        State is GameStateEnum.SELECT_MOVE or GameStateEnum.IGNORE_UPDATE && !board.MoveUnderWay
        && sides.IsComputer(board.ActiveColor) && Loop != null;

    /// <summary>
    /// Two players need no engine: when none runs, or it fails before it has set up the game, the game
    /// starts on the record alone (`begin`).
    /// </summary>
    public void StartWithoutEngineIfTwoPlayers(Action begin)
    {
        if (!sides.HasComputer) host.StartCoroutine(StartWithoutEngineRoutine(begin));
    }

    private IEnumerator StartWithoutEngineRoutine(Action begin)
    {
        while (Loop == null)
        {
            if (!BoardManager.EngineCanAnswer)
            {
                begin();
                yield break;
            }
            // The engine's state changes on its own thread, which wakes no still window: look again soon.
            yield return ENGINE_STATE_POLL;
        }
    }

    private void PlayFoundMove()
    {
        if (Finished) return;
        State = GameStateEnum.MOVE_PIECE;
        // The engine's move is made now; its slide and confirmation are on the player's clock.
        clocks.MoveMade(board.ActiveColor);
    }

    private IEnumerator GameLoopRoutine()
    {
        while (true)
        {
            if (Finished)
            {
                Log.Info("GameLoop stopped.");
                yield break;
            }
            yield return WaitPlayerTouchRoutine();
            yield return MovePieceRoutine();
            yield return null;
        }
    }

    private IEnumerator WaitPlayerTouchRoutine()
    {
        while (State == GameStateEnum.SELECT_MOVE)
        {
            if (sides.IsComputer(board.ActiveColor))
            {
                computerPausing = true;
                computerMoveWaiting = false;
                engine.FindBestMove(OpponentLevel.Of(data));
                yield return DevConstants.WAIT_SECONDS[Rng.Range(2, 5)];
                computerPausing = false;
                if (Finished) yield break;
                if (computerMoveWaiting) PlayFoundMove();
                else State = GameStateEnum.IGNORE_UPDATE;
                yield break;
            }
            // A player chooses through the board's input (BoardInput), which calls HandlePlayerTouch.
            yield return null;
        }
    }

    private IEnumerator MovePieceRoutine()
    {
        if (State != GameStateEnum.MOVE_PIECE || string.IsNullOrEmpty(Move)) yield break;
        State = GameStateEnum.IGNORE_UPDATE;
        bool slide = slideNextMove;
        slideNextMove = true;
        yield return host.StartCoroutine(board.Move(Move, slide));
    }
}
