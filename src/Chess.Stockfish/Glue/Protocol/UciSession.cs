/*
 * Speaks UCI to one engine: outgoing operations become command lines passed to Send, and the
 * engine's output comes back through Interpret. Handshake and WaitReady block in Request until
 * Interpret queues the matching "uciok" or "readyok" with Reply, so they need another thread to
 * deliver the lines. When the opener has already sent "uci", Handshake sends nothing and leaves
 * the queue uncleared, so a "uciok" handed over earlier still counts. Id and option lines gathered
 * along the way make up Profile.
 */
using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Glue.Protocol;

/// <summary>The UCI conversation: "uci"/"uciok", "setoption", "position", "go", "stop", "isready".</summary>
internal sealed class UciSession : EngineSession
{
    /// <summary>
    /// Also the lock that guards its own entries, since Profile may copy them while Interpret adds
    /// one.
    /// </summary>
    private readonly Dictionary<string, EngineOption> options = new(StringComparer.OrdinalIgnoreCase);
    private string? banner;
    private string? idName;
    private string? idAuthor;

    public UciSession(EngineStart start, EngineProcess process, Action<EngineSession, string> onBestMove,
        Action<EngineSession> onExit, Action<EngineLogLevel, string> log, bool logTraffic)
        : base(start, process, onBestMove, onExit, log, logTraffic)
    {
    }

    public override EngineProtocol Protocol => EngineProtocol.Uci;

    public override EngineProfile Profile
    {
        get
        {
            lock (options)
            {
                // The name falls back from "id name" to the banner to the program's file name; the
                // copied options stay unchanged when later lines arrive.
                return new EngineProfile(idName ?? banner ?? System.IO.Path.GetFileName(Path), EngineProtocol.Uci,
                    new Dictionary<string, EngineOption>(options, StringComparer.OrdinalIgnoreCase));
            }
        }
    }

    /// <summary>The engine's one-line identification, as it introduced itself (with its authors).</summary>
    public string FullIdentification =>
        idName is null ? banner ?? Path : idAuthor is null ? idName : idName + " by " + idAuthor;

    /// <summary>Waits for "uciok"; <paramref name="asked"/> when "uci" was sent already (to find the protocol).</summary>
    public void Handshake(TimeSpan timeout, bool asked) =>
        Request(asked ? null : "uci", EngineLineKind.UciOk, timeout, "uci");

    public override void NewGame() => Send("ucinewgame");

    public override void SetOption(string setOptionCommand) => Send(setOptionCommand);

    public override void SetPosition(PositionSetUp setUp) => Send(setUp.UciCommand);

    public override void PassOn(string command)
    {
        if (command == "uci")
        {
            // Blocks until a fresh "uciok", because sending the command empties the reply queue
            // first; three seconds without one throws EngineFailureException.
            Handshake(TimeSpan.FromSeconds(3), asked: false);
            return;
        }
        Send(command);
    }

    public override void WaitReady(TimeSpan timeout) => Request("isready", EngineLineKind.ReadyOk, timeout);

    public override void StopSearch() => Send("stop");

    protected override void SendSearch(string goCommand) => Send(goCommand);

    protected override void Interpret(string text)
    {
        var line = EngineLineParser.Parse(text);
        switch (line.Kind)
        {
            case EngineLineKind.BestMove:
                BestMove(line.Value);
                break;
            case EngineLineKind.Info:
                SearchInfo(line.Value);
                break;
            case EngineLineKind.UciOk:
            case EngineLineKind.ReadyOk:
                Reply(line);
                break;
            case EngineLineKind.IdName:
                idName = line.Value;
                break;
            case EngineLineKind.IdAuthor:
                idAuthor = line.Value;
                break;
            // An option line that ReadOption cannot read matches no case and is dropped; a
            // repeated name, in whatever case, replaces the earlier entry.
            case EngineLineKind.Option when EngineLineParser.ReadOption(line.Value) is { } option:
                lock (options)
                {
                    options[option.Name] = option;
                }
                break;
            // Only the first non-empty unrecognised line before any "id name" is kept.
            case EngineLineKind.Other when banner is null && idName is null && line.Value.Length > 0:
                // Stockfish introduces itself in its first line.
                banner = line.Value;
                break;
        }
    }
}
