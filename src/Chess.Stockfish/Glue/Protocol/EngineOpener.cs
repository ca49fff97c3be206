using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Glue.Protocol;

/// <summary>
/// Starts an engine and finds its protocol by asking it: "uci" first; "uciok" makes it a UCI engine,
/// an xboard engine's answer to a command it does not know (or silence) makes it an xboard one.
/// A protocol found once for a program is not asked again.
/// </summary>
internal static class EngineOpener
{
    // How long a silent engine is given to answer "uci" before it is asked in xboard's words.
    private static readonly TimeSpan uciWait = TimeSpan.FromSeconds(3);

    /// <exception cref="EngineFailureException">the program did not start or answers in neither protocol</exception>
    public static EngineSession Open(EngineStart start, EngineProtocol? known, TimeSpan timeout, Action<EngineSession, string> onBestMove,
        Action<EngineSession> onExit, Action<EngineLogLevel, string> log, bool logTraffic, Action<EngineSession>? onStarted = null)
    {
        var relay = new LineRelay();
        var process = EngineProcess.Start(start, relay.Add, line => log(EngineLogLevel.Warning, System.IO.Path.GetFileName(start.Path) + ": " + line), relay.Exit);
        try
        {
            var protocol = known;
            if (protocol is null)
            {
                if (logTraffic)
                {
                    log(EngineLogLevel.Debug, "> uci");
                }
                process.WriteLine("uci");
                protocol = relay.Probe(timeout < uciWait ? timeout : uciWait);
            }
            EngineSession session = protocol == EngineProtocol.Uci
                ? new UciSession(start, process, onBestMove, onExit, log, logTraffic)
                : new XboardSession(start, process, onBestMove, onExit, log, logTraffic);
            relay.HandOver(session);
            // Seen from outside while it is still being set up, so its silence shows.
            onStarted?.Invoke(session);
            try
            {
                if (session is UciSession uci)
                {
                    uci.Handshake(timeout, asked: known is null);
                }
                else
                {
                    ((XboardSession)session).Handshake(timeout);
                }
            }
            catch (EngineFailureException e) when (known is null && session is XboardSession && e.Message.Contains("exited"))
            {
                throw new EngineFailureException("it answers neither \"uci\" nor \"xboard\"");
            }
            return session;
        }
        catch (EngineFailureException)
        {
            process.Kill();
            throw;
        }
    }

    /// <summary>Keeps the engine's first lines until a session takes them over, in their order.</summary>
    private sealed class LineRelay
    {
        private readonly object gate = new();
        private readonly List<string> early = [];
        private EngineSession? session;
        private bool exited;

        public void Add(string line)
        {
            lock (gate)
            {
                if (session is null)
                {
                    early.Add(line);
                    Monitor.PulseAll(gate);
                    return;
                }
                session.OnLine(line);
            }
        }

        public void Exit()
        {
            lock (gate)
            {
                exited = true;
                Monitor.PulseAll(gate);
                session?.OnProcessExit();
            }
        }

        /// <summary>The protocol by the engine's answer to "uci".</summary>
        public EngineProtocol Probe(TimeSpan wait)
        {
            var deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
            lock (gate)
            {
                var seen = 0;
                while (true)
                {
                    for (; seen < early.Count; seen++)
                    {
                        var line = early[seen].Trim();
                        if (EngineLineParser.Parse(line).Kind == EngineLineKind.UciOk)
                        {
                            return EngineProtocol.Uci;
                        }
                        if (IsXboardWord(line))
                        {
                            return EngineProtocol.Xboard;
                        }
                    }
                    var left = deadline - Environment.TickCount64;
                    if (exited)
                    {
                        throw new EngineFailureException("the engine exited before answering \"uci\"");
                    }
                    if (left <= 0)
                    {
                        // An xboard engine says that "uci" is no command it knows; saying nothing is no engine.
                        throw new EngineFailureException("no answer to \"uci\" within " + wait.TotalSeconds + " s");
                    }
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
                }
            }
        }

        // What an xboard engine says to a command it does not know, or of itself.
        private static bool IsXboardWord(string line) =>
            line.StartsWith("Error", StringComparison.OrdinalIgnoreCase)
            || line.StartsWith("Illegal move", StringComparison.OrdinalIgnoreCase)
            || line.Contains("Invalid move", StringComparison.OrdinalIgnoreCase)
            || line.StartsWith("feature ", StringComparison.Ordinal)
            || line.StartsWith("tellics ", StringComparison.Ordinal)
            || line.Contains("unknown command", StringComparison.OrdinalIgnoreCase);

        public void HandOver(EngineSession taker)
        {
            lock (gate)
            {
                session = taker;
                foreach (var line in early)
                {
                    taker.OnLine(line);
                }
                early.Clear();
                if (exited)
                {
                    taker.OnProcessExit();
                }
            }
        }
    }
}
