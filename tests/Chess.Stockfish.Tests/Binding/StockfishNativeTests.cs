/*
 * Checks how StockfishNative turns engine text into callback calls, log lines and a started flag,
 * partly by feeding it messages directly and partly by driving the real engine. The constructor
 * routes EngineLog into a recorder and registers a recording callback; a test then acts through
 * the static binding and compares what was recorded. Binding, log sink and engine outlive a single
 * test, so Dispose stops the engine and detaches both recorders. Tests that compare exact output
 * of a running engine begin with StartFresh, which discards what the start itself recorded.
 */
using System.Diagnostics;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Tests.Support;
using Data;

namespace Chess.Stockfish.Tests.Binding;

/// <summary>
/// xunit runs the tests of one collection one after another, and DisableParallelization also keeps
/// the collection apart from those that run in parallel. Another class that touches the static
/// binding has to join it by NAME.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessEngineCollection
{
    // The binding drives the one engine of the process and the shared engine log.
    public const string NAME = "process engine";
}

/// <summary>The binding over the process-wide glue and the real engine.</summary>
[Collection(ProcessEngineCollection.NAME)]
public sealed class StockfishNativeTests : IDisposable
{
    private const string START_FEN = EngineFixture.START_FEN;

    private readonly RecordingCallback callback = new();
    private readonly LogRecorder log = new();

    /// <summary>
    /// xunit builds a new instance for each test, so a test begins with empty recorders hooked into
    /// the static binding.
    /// </summary>
    public StockfishNativeTests()
    {
        EngineLog.Sink = log.Write;
        StockfishNative.RegisterCallback(callback);
    }

    public void Dispose()
    {
        // The engine stops while the recorders are still attached, so whatever the stop reports
        // lands in this test and not in a later one.
        StockfishNative.StopEngine();
        StockfishNative.RegisterCallback(null);
        EngineLog.Sink = null!;
    }

    /// <summary>
    /// Brings the engine up, then empties both recorders, so that the exact comparisons in a test
    /// do not have to include the "Started" call. The status message serves as the failure text
    /// when the start did not succeed.
    /// </summary>
    private void StartFresh()
    {
        EngineFixture.RequireEngine();
        StockfishNative.StartEngine();
        Assert.True(StockfishNative.EngineStarted, StockfishNative.EngineStatusMessage);
        callback.Clear();
        log.Clear();
    }

    /// <summary>
    /// A row holds the raw message, the expected callback method and the argument as
    /// RecordingCallback writes it. For OnEngineMessage that is the kind, a space and the text, so
    /// "readyok" becomes "Ready readyok"; the fen row expects the FEN without its prefix. The last
    /// row shows that unrecognised text is still handed on, with the kind Other.
    /// </summary>
    public static TheoryData<string, string, string> Dispatch => new()
    {
        { "bestmove e7e8q", nameof(IUCIEngineCallback.OnBestMoveFound), "e7e8q" },
        { "bestmove (none)", nameof(IUCIEngineCallback.OnBestMoveFound), "(none)" },
        { "fen " + START_FEN, nameof(IUCIEngineCallback.OnMoveMade), START_FEN },
        { "New game", nameof(IUCIEngineCallback.OnEngineMessage), "NewGame New game" },
        { "readyok", nameof(IUCIEngineCallback.OnEngineMessage), "Ready readyok" },
        { "Unknown", nameof(IUCIEngineCallback.OnEngineMessage), "Other Unknown" },
    };

    [Theory]
    [MemberData(nameof(Dispatch))]
    public void Messages_reach_their_callback_slot(string message, string slot, string argument)
    {
        StockfishNative.MerelCallbackInvoker(message);
        Assert.Equal([(slot, argument)], callback.Calls);
    }

    /// <summary>
    /// Each row breaks one rule: the board has 7 ranks, the FEN ends after its first field, the
    /// side to move is x and not w or b, and bestmove has nothing after it. The reason must stand
    /// in the same log line as the general text.
    /// </summary>
    [Theory]
    [InlineData("fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP w KQkq - 0 1", "7 rows")]
    [InlineData("fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", "six fields")]
    [InlineData("fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR x KQkq - 0 1", "active colour")]
    [InlineData("bestmove ", "without one move")]
    public void Malformed_messages_reach_no_callback_and_are_logged(string message, string reason)
    {
        StockfishNative.MerelCallbackInvoker(message);
        Assert.Empty(callback.Calls);
        Assert.Contains(log.Lines, l => l.Contains("malformed engine message") && l.Contains(reason));
    }

    /// <summary>
    /// Castling Kq, en passant e6 and clock 7 all differ from the start position, so default values
    /// would not pass. Single also fails if the position is handed on twice.
    /// </summary>
    [Fact]
    public void A_confirmed_position_carries_its_fields_read_once()
    {
        StockfishNative.MerelCallbackInvoker("fen rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w Kq e6 7 2");
        var position = callback.Positions.Single();
        Assert.Equal((Chess.Core.Model.PieceColor.White, "Kq", "e6", 7), (position.ActiveColor, position.Castling, position.EnPassant, position.HalfmoveClock));
    }

    /// <summary>
    /// No engine runs here: the flag follows the message texts alone. A start is passed on to the
    /// callback, while a stop changes the flag without a call.
    /// </summary>
    [Fact]
    public void Start_and_stop_messages_set_the_started_flag()
    {
        StockfishNative.MerelCallbackInvoker("Engine started.");
        Assert.True(StockfishNative.EngineStarted);
        Assert.Equal([(nameof(IUCIEngineCallback.OnEngineMessage), "Started Engine started.")], callback.Calls);

        callback.Clear();
        StockfishNative.MerelCallbackInvoker("Engine stopped.");
        Assert.False(StockfishNative.EngineStarted);
        Assert.Empty(callback.Calls);

        // Without a callback nothing is called, and the flag still follows the messages.
        StockfishNative.RegisterCallback(null);
        StockfishNative.MerelCallbackInvoker("Engine started.");
        StockfishNative.MerelCallbackInvoker("bestmove e2e4");
        Assert.True(StockfishNative.EngineStarted);
        StockfishNative.MerelCallbackInvoker("Engine stopped.");
        Assert.Empty(callback.Calls);
    }

    [Fact]
    public void Engine_starts_once_per_process()
    {
        EngineFixture.RequireEngine();
        StockfishNative.StartEngine();
        StockfishNative.StartEngine();

        Assert.True(StockfishNative.EngineStarted);
        Assert.Equal([(nameof(IUCIEngineCallback.OnEngineMessage), "Started Engine started.")], callback.Calls);
        // This overload counts the elements equal to the text, so other log lines may be present,
        // but a second start line for the second call fails.
        Assert.Single(log.Lines, "StockfishNative - StartEngine()");
        Assert.Equal(EngineStatus.Running, StockfishNative.EngineStatus);
        Assert.StartsWith("Stockfish 15.1", StockfishNative.PrintEngineInfo());
    }

    [Fact]
    public void Commands_take_the_game_or_the_engine_path_by_prefix()
    {
        StartFresh();
        StockfishNative.NewGame(START_FEN);
        StockfishNative.UCICommand(UCICommandBuilder.position("e2e4", START_FEN));
        StockfishNative.UCICommand("ucinewgame");
        StockfishNative.UCICommand("isready");
        // Nothing waits before this comparison, so the replies must have arrived when each call
        // returned. ucinewgame adds no entry. The en passant field stays "-" after e2e4 because no
        // black pawn can take on e3.
        Assert.Equal(
        [
            (nameof(IUCIEngineCallback.OnEngineMessage), "NewGame New game"),
            (nameof(IUCIEngineCallback.OnMoveMade), "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1"),
            (nameof(IUCIEngineCallback.OnEngineMessage), "Ready readyok"),
        ], callback.Calls);

        callback.Clear();
        StockfishNative.UCICommand(UCICommandBuilder.go(1, 5));
        var (move, thread) = callback.WaitForBestMove();
        // The second character is the rank the move starts from. Black is to move after e2e4, so
        // e7e5 passes and a move from rank 2 does not.
        Assert.Contains(move[1], "78");
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);

        Assert.Equal(
        [
            "UCI command: position fen " + START_FEN + " moves e2e4",
            "UCI command: ucinewgame",
            "UCI command: isready",
            "UCI command: go depth 1 movetime 5",
        ], log.Lines.Where(l => l.StartsWith("UCI command: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Guards against options left over from an earlier match. Each level is recorded once and
    /// checked against its StrengthCommands, then sent again after each other level, and the result
    /// must be equal every time.
    /// </summary>
    [Fact]
    public void Every_level_sends_the_same_options_before_and_after_any_other_levels_match()
    {
        StartFresh();
        foreach (var level in Enum.GetValues<ComputerStrength>())
        {
            var fresh = SendStrength(level);
            Assert.Equal(string.Join('\n', ComputerLevel.Of(level).StrengthCommands().Select(c => "UCI command: " + c)), fresh.Lines);
            foreach (var before in Enum.GetValues<ComputerStrength>().Where(other => other != level))
            {
                SendStrength(before);
                Assert.Equal(fresh, SendStrength(level));
            }
        }
    }

    // What one match's set-up sent, and the options the glue would replay into a restarted engine.
    private (string Lines, string? LimitStrength, string? Elo) SendStrength(ComputerStrength strength)
    {
        // Emptied first, so that Lines holds the output of this one call. The returned tuple
        // compares by value, which lets the caller match a whole set-up in one assertion.
        log.Clear();
        StockfishNative.SetComputerStrength(strength);
        return (string.Join('\n', log.Lines), NativeGlue.Instance.OptionCommand("UCI_LimitStrength"), NativeGlue.Instance.OptionCommand("UCI_Elo"));
    }

    [Fact]
    public void Stop_clears_the_flag_and_a_later_start_starts_again()
    {
        StartFresh();
        // Read while the engine runs, since the id is needed after the stop to show that the
        // process itself has gone.
        var pid = NativeGlue.Instance.ProcessId!.Value;
        StockfishNative.StopEngine();
        StockfishNative.StopEngine();

        Assert.False(StockfishNative.EngineStarted);
        Assert.Empty(callback.Calls);
        Assert.Single(log.Lines, "StockfishNative - Stop engine");
        Assert.False(EngineFixture.IsRunning(pid));

        StockfishNative.StartEngine();
        Assert.True(StockfishNative.EngineStarted);
        Assert.Equal([(nameof(IUCIEngineCallback.OnEngineMessage), "Started Engine started.")], callback.Calls);
    }

    /// <summary>
    /// Stores each call with the thread it came on. Best moves arrive on a thread other than the
    /// test's, so calls is read and written under gate, which is also the monitor WaitForBestMove
    /// sleeps on.
    /// </summary>
    private sealed class RecordingCallback : IUCIEngineCallback
    {
        private readonly object gate = new();
        private readonly List<(string Slot, string Argument, int Thread)> calls = [];

        public readonly List<ConfirmedPosition> Positions = [];

        /// <summary>
        /// Hands out a copy made under the lock, so a test can compare it while another thread is
        /// still recording.
        /// </summary>
        public List<(string, string)> Calls
        {
            get
            {
                lock (gate)
                {
                    return calls.Select(c => (c.Slot, c.Argument)).ToList();
                }
            }
        }

        public void Clear()
        {
            lock (gate)
            {
                calls.Clear();
            }
        }

        /// <summary>
        /// Finds the first best move since the last Clear, whether it was there before the call or
        /// arrives during it. The list is searched again after each wake, because other slots pulse
        /// the gate too.
        /// </summary>
        public (string Move, int Thread) WaitForBestMove()
        {
            var clock = Stopwatch.StartNew();
            lock (gate)
            {
                while (true)
                {
                    var found = calls.FindIndex(c => c.Slot == nameof(OnBestMoveFound));
                    if (found >= 0)
                    {
                        return (calls[found].Argument, calls[found].Thread);
                    }
                    // The remaining time shrinks with each round, so unrelated calls cannot
                    // stretch the wait beyond MessageRecorder.WAIT.
                    var left = MessageRecorder.WAIT - clock.Elapsed;
                    Assert.True(left > TimeSpan.Zero, "no best move arrived");
                    // Wait releases gate while it sleeps, which lets Record add the call. Its
                    // result is not needed: a timeout shows as no time left in the next round.
                    Monitor.Wait(gate, left);
                }
            }
        }

        public void OnBestMoveFound(EngineMessage.BestMove bestMove) => Record(nameof(OnBestMoveFound), bestMove.Move);

        /// <summary>
        /// The position is stored before the call is recorded, so whoever sees the call finds its
        /// position already there.
        /// </summary>
        public void OnMoveMade(EngineMessage.PositionConfirmed result)
        {
            lock (gate)
            {
                Positions.Add(result.Position);
            }
            Record(nameof(OnMoveMade), result.Position.Fen);
        }

        public void OnEngineMessage(EngineMessage.State message) => Record(nameof(OnEngineMessage), message.Kind + " " + message.StateText);

        private void Record(string slot, string argument)
        {
            lock (gate)
            {
                calls.Add((slot, argument, Environment.CurrentManagedThreadId));
                Monitor.PulseAll(gate);
            }
        }
    }
}
