using System.Collections;
using System.Globalization;
using Chess.Core.Model;
using Data;
using KeloCommon;
using Platform;
using Platform.Backend;

/// <summary>What the practice screen is doing: showing the moves before an exercise, waiting for the player's move, playing it, or showing how it went.</summary>
public enum PracticeStep
{
    Starting,
    LeadIn,
    Solving,
    Moving,
    Right,
    Wrong,
    Done,
}

/// <summary>
/// The practice: the exercises due today one after another on the board, the player's side at the
/// bottom. The last moves of the game are played first, then the player finds the move; the rules
/// judge it, the exercise's solutions decide it. Right: a short mark and the next one. Wrong: the move
/// goes back, the game's mistake and its refutation show as arrows with the mistake's sentence, and the
/// better move. The schedule moves on in the practice session and is saved after every exercise.
/// A puzzle file's puzzles are practised the same way and nothing of them is saved.
/// </summary>
public sealed class PracticeManager : Component, IBoardListener, IBoardInputOwner, IMoveTypist, IDisposable
{
    public const string LOG_TAG = "Practice";
    // The last moves of the game shown before an exercise, in half-moves.
    public const int LEAD_IN_PLIES = 2;
    // At most this much of a puzzle's line is played after its solution.
    public const int LINE_PLIES = 6;
    private const float LEAD_IN_PAUSE = 0.45f, RIGHT_PAUSE = 1.3f, TAKE_BACK_PAUSE = 0.6f, SOLUTION_PAUSE = 0.9f;
    // The player's games are indexed on a worker; an exercise waits this long at most for its lead-in.
    private const float SOURCES_WAIT = 3f;

    public BoardManager Board = null!;
    public MoveFeedback Feedback = null!;
    public PracticeLayout Layout = null!;
    public PracticePanel Panel = null!;
    public BoardArrow SolutionArrow = null!, MistakeArrow = null!, ReplyArrow = null!;
    public SpriteRenderer RightMark = null!;

    /// <summary>A puzzle file's puzzles and its name; null practises the player's own exercises.</summary>
    public IReadOnlyList<Exercise>? Puzzles;
    public string? PuzzleFileName;

    /// <summary>The day the schedule counts from.</summary>
    public Func<DateOnly> Today = () => DateOnly.FromDateTime(DateTime.Now);

    private ExerciseStore? store;
    private ExerciseSources? sources;
    private PracticeSession session = null!;
    private IReadOnlyList<Exercise> all = [];
    private Exercise? current;
    private PieceBehavior? selectedPiece;
    private bool answered;
    // Where a puzzle's line stands: the index of the player's move to find now (0: the first).
    private int lineStep;
    private int shown;
    private Routine? running;

    public PracticeStep Step { get; private set; } = PracticeStep.Starting;
    public Exercise? Current => current;
    public bool IsPuzzles => Puzzles != null;

    protected override void Start()
    {
        Board.BoardListener = this;
        if (Puzzles != null) all = Puzzles;
        else
        {
            store = ExerciseStore.ForCurrentHost();
            all = store.Load();
            sources = new ExerciseSources(GameSaveStore.ForCurrentHost().GamesPath);
        }
        session = new PracticeSession(all, Today());
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{LOG_TAG}: {session.Left} due of {all.Count} {(IsPuzzles ? "puzzles from " + PuzzleFileName : "exercises")}"));
        Panel.Title = IsPuzzles ? string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_puzzles_title"), PuzzleFileName) : Localization.GetText("practice_title");
        ShowProgress();
        running = StartCoroutine(NextExercise());
    }

    protected override void OnDestroy() => Dispose();

    public void Dispose()
    {
        sources?.Dispose();
        sources = null;
    }

    protected override void Update()
    {
        if (ListPicker.HasKeys) return;
        if (Input.KeyPressed(Key.Escape)) BackToMenu();
        else if (Input.KeyPressed(Key.N)) Next();
        else if (Input.KeyPressed(Key.S)) ShowSolution();
    }

    // --- the exercises, one by one -------------------------------------------------------------------

    private IEnumerator NextExercise()
    {
        ClearMarks();
        answered = false;
        lineStep = 0;
        current = session.Current;
        if (current == null)
        {
            Finish();
            yield break;
        }
        shown++;
        var exercise = current;
        Step = PracticeStep.LeadIn;
        Layout.SetBottomColor(exercise.Side);
        Panel.ShowExercise(Localization.GetText("practice_watch"), Left(), canOpenGame: !IsPuzzles, canSolve: false);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LOG_TAG}: exercise {shown}, {exercise.Fen}, {exercise.Side} to move, {session.Left} left"));

        float waited = 0;
        while (sources is { IsReady: false } && waited < SOURCES_WAIT)
        {
            Host.RequireCurrent().WakeIn(0.05);
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        var lead = sources?.Find(exercise) is { } game ? ExerciseSources.LeadIn(game.Record, exercise.SourcePly, LEAD_IN_PLIES) : null;
        if (lead is { } leadIn && leadIn.Moves.Count > 0)
        {
            Board.ResumeGame(leadIn.Start);
            Log.Info($"{LOG_TAG}: lead-in {string.Join(' ', leadIn.Moves)}");
            yield return new WaitForSeconds(LEAD_IN_PAUSE);
            foreach (var move in leadIn.Moves)
            {
                yield return StartCoroutine(Board.Move(move));
                yield return new WaitForSeconds(LEAD_IN_PAUSE);
            }
        }
        // Without its game (or should the game disagree) the position shows as it stands.
        if (!SamePosition(Board.Record.Fen, exercise.Fen) && GameRecord.TryFromFen(exercise.Fen, out var start, out _)) Board.ResumeGame(start);
        Step = PracticeStep.Solving;
        var side = Localization.GetText(exercise.Side == PieceColor.White ? "label_white" : "label_black");
        var prompt = string.Format(CultureInfo.InvariantCulture, Localization.GetText(IsPuzzles ? "practice_prompt_puzzle" : "practice_prompt"), side);
        Panel.ShowExercise(prompt, Left(), canOpenGame: !IsPuzzles, canSolve: true);
        Log.Info($"{LOG_TAG}: prompt: {prompt}");
    }

    private string Left() => string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_left"), session.Left);

    private void Finish()
    {
        Step = PracticeStep.Done;
        current = null;
        ClearMarks();
        var text = Localization.GetText(all.Count == 0 ? "practice_none_yet" : shown == 0 ? "practice_nothing_due" : "practice_done");
        Panel.ShowDone(text);
        ShowProgress();
        Log.Info($"{LOG_TAG}: done, {text}");
    }

    private void ShowProgress()
    {
        var progress = ExerciseProgress.Of(session.Exercises.Count > 0 || IsPuzzles ? Merged() : all, Today());
        Panel.ShowProgress(progress);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{LOG_TAG}: progress: {progress.SolvedFirstTry} solved first try, streak {progress.DayStreak}, {progress.DueToday} due today, solved per day {string.Join(',', progress.SolvedPerDay.TakeLast(7))} (last 7)"));
    }

    // Every exercise with the schedule this practice has given it.
    private IReadOnlyCollection<Exercise> Merged()
    {
        var practised = session.Exercises.ToDictionary(e => e.Key);
        return [.. all.DistinctBy(e => e.Key).Select(e => practised.GetValueOrDefault(e.Key) ?? e)];
    }

    // --- the player's move ---------------------------------------------------------------------------

    public BoardInputMode InputMode =>
        Board.MoveUnderWay || Step == PracticeStep.Moving ? BoardInputMode.Hold
        : Step == PracticeStep.Solving ? BoardInputMode.Move
        : Step == PracticeStep.LeadIn ? BoardInputMode.Hold
        : BoardInputMode.None;

    public PieceColor SelectableColor(BoardInputMode mode) => Board.ActiveColor;

    public PieceBehavior? SelectedPiece => selectedPiece;

    public void HandlePlayerTouch(Square square)
    {
        if (square == Square.UNKNOWN || Step != PracticeStep.Solving) return;
        selectedPiece?.SetHighlight(false);
        var piece = Board.GetPiece(square);
        if (piece != null && piece.Color == Board.ActiveColor)
        {
            bool again = piece == selectedPiece;
            Deselect();
            if (again) return;
            selectedPiece = piece;
            piece.SetHighlight(true);
            Board.MarkSelected(piece.Square);
            Board.FindLegalMoves(piece.Square.Notation(), piece.Color);
            return;
        }
        if (selectedPiece is { } from) TryMove(from.Square, square, slide: true);
        Deselect();
    }

    public void HandleTouchInComputersTurn(Square square) { }

    public bool PlayerDrop(Square from, Square to)
    {
        var onTarget = Board.GetPiece(to);
        if (onTarget != null && onTarget.Color == Board.ActiveColor) return false;
        bool played = TryMove(from, to, slide: false);
        if (played) Deselect();
        return played;
    }

    public void SetPremove(Square from, Square to) { }

    public bool CancelPremove() => false;

    private void Deselect()
    {
        selectedPiece?.SetHighlight(false);
        selectedPiece = null;
        Board.MarkSelected(Square.UNKNOWN);
        Board.ClearMoveHighlights();
    }

    // --- typed moves ----------------------------------------------------------------------------------

    public bool MayTypeMove => Step == PracticeStep.Solving && !ListPicker.HasKeys;

    public void PlayTypedMove(string text)
    {
        string typed = text.Trim();
        if (typed.Length == 0 || Step != PracticeStep.Solving || Board.MoveUnderWay)
        {
            ShowNotice("", 0);
            return;
        }
        var fault = TypedMove.Resolve(Board.Record, typed, out var uci, out var candidates);
        if (fault != TypedMoveFault.None)
        {
            string reason = fault switch
            {
                TypedMoveFault.Ambiguous => string.Format(CultureInfo.InvariantCulture, Localization.GetText("typed_ambiguous"), typed, string.Join(" / ", candidates)),
                TypedMoveFault.NoPromotionPiece => string.Format(CultureInfo.InvariantCulture, Localization.GetText("typed_promotion"), typed),
                _ => string.Format(CultureInfo.InvariantCulture, Localization.GetText("typed_not_legal"), typed),
            };
            Log.Info("Typed move refused: " + typed + " (" + fault + ")");
            ShowNotice(reason, 0);
            return;
        }
        Log.Info("Typed move: " + typed + " is " + uci);
        ShowNotice("", 0);
        Deselect();
        TryMove(Board.GetSquare(uci[..2]), Board.GetSquare(uci[2..4]), slide: true, uci.Length == 5 ? uci[4] : null);
    }

    // What is typed shows on the line of the exercises left, which comes back when it goes.
    public void ShowNotice(string text, float seconds) => Panel.Notice(text.Length > 0 ? text : Left());

    // Judged by the rules first: a move they refuse is shown as refused and the exercise waits on.
    private bool TryMove(Square from, Square to, bool slide, char? promotion = null)
    {
        var verdict = Board.CheckMove(from, to);
        if (!verdict.IsLegal)
        {
            Log.Warning("Illegal move: " + verdict.Description);
            var king = verdict.RefusedForCheck ? Board.Record.KingSquare(Board.ActiveColor) : null;
            Feedback.Refused(Board.GetSquarePosition(to.Notation()), king != null ? Board.GetSquarePosition(king) : null);
            return false;
        }
        var uci = ANUtils.MoveString(from, to, null);
        // A promotion takes the piece of the solution that makes it, else a queen.
        if (verdict.NeedsPromotion && promotion is { } piece) uci += piece;
        else if (verdict.NeedsPromotion) uci = SolutionsNow.FirstOrDefault(s => s.Length == 5 && s.StartsWith(uci, StringComparison.Ordinal)) ?? uci + "q";
        Step = PracticeStep.Moving;
        running = StartCoroutine(PlayerMove(uci, slide));
        return true;
    }

    private IEnumerator PlayerMove(string uci, bool slide)
    {
        var exercise = current!;
        yield return StartCoroutine(Board.Move(uci, slide));
        // Refused after all (OnMoveFailed): the exercise waits on.
        if (Step != PracticeStep.Moving) yield break;
        // Judged against the solutions only once the rules have played it. Within a puzzle's line a
        // right move is answered by the line's reply and the next move is the player's again; the
        // puzzle counts once, at its end or at the first wrong move.
        var line = exercise.SolutionLine;
        if (line != null && lineStep + 2 < line.Count && uci == line[lineStep])
        {
            Log.Info($"{LOG_TAG}: right, the line goes on with {line[lineStep + 1]}");
            ShowRightMark(uci);
            yield return new WaitForSeconds(LEAD_IN_PAUSE);
            if (current != exercise || Step != PracticeStep.Moving) yield break;
            RightMark.Enabled = false;
            yield return StartCoroutine(Board.Move(line[lineStep + 1]));
            lineStep += 2;
            Step = PracticeStep.Solving;
            Panel.ShowExercise(Localization.GetText("practice_line_goes_on"), Left(), canOpenGame: false, canSolve: true);
            yield break;
        }
        // A mate solves whatever the solutions say: none is better.
        bool mates = Board.Record.IsCheckmate;
        string answer = line != null && lineStep > 0 ? (uci == line[lineStep] || mates ? line[0] : "") : mates ? exercise.Solutions[0] : uci;
        bool solved = session.Answer(answer);
        answered = true;
        Save();
        Panel.ShowLeft(Left());
        var san = Board.Record.Moves.Count > 0 ? Board.Record.Moves[^1].San : uci;
        if (solved)
        {
            Step = PracticeStep.Right;
            Log.Info($"{LOG_TAG}: solved with {uci} ({san})");
            ShowRightMark(uci);
            Panel.ShowRight(string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_right"), san));
            ShowProgress();
            // A puzzle's line goes on from there: the moves that show why it works.
            foreach (var move in line?.Skip(lineStep + 1).Take(LINE_PLIES) ?? [])
            {
                yield return new WaitForSeconds(LEAD_IN_PAUSE);
                if (Step != PracticeStep.Right || current != exercise || !Board.Record.Judge(move).IsLegal) yield break;
                RightMark.Enabled = false;
                yield return StartCoroutine(Board.Move(move));
            }
            yield return new WaitForSeconds(RIGHT_PAUSE);
            if (Step == PracticeStep.Right && current == exercise) running = StartCoroutine(NextExercise());
            yield break;
        }
        Step = PracticeStep.Wrong;
        Log.Info($"{LOG_TAG}: missed with {uci} ({san}); solutions {string.Join(' ', SolutionsNow)}");
        Panel.ShowWrong(string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_wrong"), san));
        ShowProgress();
        yield return new WaitForSeconds(TAKE_BACK_PAUSE);
        Board.Record.TakeBack();
        Board.ResumeGame(Board.Record);
        ShowRefutation(exercise);
        yield return new WaitForSeconds(SOLUTION_PAUSE);
        ShowSolutionOf(exercise);
    }

    private void Save()
    {
        if (store == null) return;
        // Every exercise's schedule as it stands: a kill after this loses nothing of the practice.
        store.Update(session.Exercises);
        Log.Info($"{LOG_TAG}: progress saved to {store.FilePath}");
    }

    // --- what the panel's buttons do -----------------------------------------------------------------

    /// <summary>The solution on request: before a try it counts as a miss, as a wrong move does.</summary>
    public void ShowSolution()
    {
        if (current == null || Step is not (PracticeStep.Solving or PracticeStep.Wrong)) return;
        if (!answered)
        {
            session.GiveUp();
            answered = true;
            Save();
            Panel.ShowLeft(Left());
            Deselect();
            Step = PracticeStep.Wrong;
            Log.Info($"{LOG_TAG}: solution asked for; solutions {string.Join(' ', SolutionsNow)}");
            Panel.ShowWrong("");
            ShowProgress();
            ShowRefutation(current);
        }
        ShowSolutionOf(current);
    }

    /// <summary>On to the next exercise once this one is answered.</summary>
    public void Next()
    {
        if (current == null || !answered || Step is not (PracticeStep.Right or PracticeStep.Wrong)) return;
        if (running != null) StopCoroutine(running);
        running = StartCoroutine(NextExercise());
    }

    /// <summary>The game the exercise came from, opened in the player's games at the mistake.</summary>
    public void OpenGame()
    {
        if (current == null || IsPuzzles || Step is PracticeStep.Moving or PracticeStep.Done) return;
        var game = sources?.Find(current);
        var record = game != null ? ExerciseSources.PositionBefore(game.Record, current.SourcePly) : null;
        if (game == null || record == null)
        {
            Log.Info($"{LOG_TAG}: the exercise's game is not in the player's games");
            Panel.Notice(Localization.GetText("practice_game_gone"));
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LOG_TAG}: opening the game at half-move {current.SourcePly - 1}"));
        AppCommonManager.FreshStartOff();
        DocumentOpening.AskAt(game, current.SourcePly - 1, GameSaveStore.GAMES_FILE);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
    }

    public void BackToMenu()
    {
        Log.Info($"{LOG_TAG}: back to the menu");
        AppCommonManager.FreshStartOff();
        Scenes.Load(MenuScene.SCENE_NAME);
    }

    // --- marks on the board --------------------------------------------------------------------------

    private void ShowRightMark(string uci)
    {
        RightMark.Transform.Position = Board.GetSquarePosition(uci[2..4]);
        RightMark.Alpha = 1f;
        RightMark.Enabled = true;
    }

    // The game's mistake and the engine's answer to it, with what went wrong in words.
    private void ShowRefutation(Exercise exercise)
    {
        if (exercise.Facts.Played.Length < 4) return;
        MistakeArrow.Show(exercise.Facts.Played);
        if (exercise.Facts.Refutation.Count > 0 && exercise.Facts.Refutation[0].Length >= 4) ReplyArrow.Show(exercise.Facts.Refutation[0]);
        var played = SanIn(exercise.Fen, exercise.Facts.Played);
        var words = exercise.Explanation?.Sentence(Localization.Language);
        var line = words is null
            ? string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_in_game_plain"), played)
            : string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_in_game"), played, words);
        Panel.ShowSentence(line);
        Log.Info($"{LOG_TAG}: refutation {exercise.Facts.Played} {string.Join(' ', exercise.Facts.Refutation)}: {line}");
    }

    // The moves that solve the exercise where it stands now: its solutions, or the line's move further on in a puzzle.
    private IReadOnlyList<string> SolutionsNow =>
        lineStep > 0 && current?.SolutionLine is { } line && lineStep < line.Count ? [line[lineStep]] : current?.Solutions ?? [];

    private void ShowSolutionOf(Exercise exercise)
    {
        var best = SolutionsNow.Count > 0 ? SolutionsNow[0] : exercise.Solutions[0];
        SolutionArrow.Show(best);
        var text = string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_solution"), SanIn(Board.Record.Fen, best));
        Panel.ShowSolution(text);
        Log.Info($"{LOG_TAG}: solution shown: {text}");
    }

    private void ClearMarks()
    {
        Deselect();
        SolutionArrow.Hide();
        MistakeArrow.Hide();
        ReplyArrow.Hide();
        RightMark.Enabled = false;
    }

    private static string SanIn(string fen, string uci) =>
        GameRecord.TryFromFen(fen, out var record, out _) && record.Apply(uci).IsLegal ? record.Moves[^1].San : uci;

    private static bool SamePosition(string a, string b) =>
        string.Join(' ', a.Split(' ').Take(4)) == string.Join(' ', b.Split(' ').Take(4));

    // --- the board's reports -------------------------------------------------------------------------

    public void OnMoveSuccess() { }

    public void OnMoveFailed(string causeMsg)
    {
        Log.Warning("Illegal move: " + causeMsg);
        if (Step == PracticeStep.Moving) Step = PracticeStep.Solving;
    }

    // Promotions are named before the move is made (TryMove).
    public void OnRequestPromotion() => Board.PromotePawn(Board.MoveTarget.Notation(), 'q');

    public void OnGameEnd(EndGameType endGameType, PieceColor activeColor) { }
}
