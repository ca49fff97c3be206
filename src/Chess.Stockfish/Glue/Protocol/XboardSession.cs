using System.Globalization;
using System.Text.RegularExpressions;
using Chess.Core.Model;
using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Glue.Protocol;

/// <summary>
/// The xboard conversation (CECP 2, and 1 for engines that send no features): "xboard", "protover 2"
/// and the features, "new", "force", "setboard" (or the board edited square by square), the moves,
/// "st"/"sd"/"level", "go", "?" and "ping"/"pong". The engine's "move" is put in coordinate notation
/// by the game's rules and then checked like any best move.
/// </summary>
internal sealed partial class XboardSession : EngineSession
{
    // Engines of version 1 say nothing to "protover": they are given this long.
    private static readonly TimeSpan version1Wait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, string> features = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineOption> options = new(StringComparer.OrdinalIgnoreCase);
    private PositionSetUp searched = PositionSetUp.Initial;
    private string? banner;
    private int pings;

    public XboardSession(EngineStart start, EngineProcess process, Action<EngineSession, string> onBestMove,
        Action<EngineSession> onExit, Action<EngineLogLevel, string> log, bool logTraffic)
        : base(start, process, onBestMove, onExit, log, logTraffic)
    {
    }

    public override EngineProtocol Protocol => EngineProtocol.Xboard;

    public override EngineProfile Profile
    {
        get
        {
            lock (features)
            {
                var name = features.GetValueOrDefault("myname") ?? banner ?? System.IO.Path.GetFileName(Path);
                return new EngineProfile(name, EngineProtocol.Xboard, new Dictionary<string, EngineOption>(options, StringComparer.OrdinalIgnoreCase));
            }
        }
    }

    private bool Feature(string name)
    {
        lock (features)
        {
            return features.GetValueOrDefault(name) == "1";
        }
    }

    /// <summary>Introduces the protocol and waits for the features (version 1 engines send none).</summary>
    public void Handshake(TimeSpan timeout)
    {
        Send("xboard");
        Send("protover 2");
        try
        {
            Request(null, EngineLineKind.FeaturesDone, timeout < version1Wait ? timeout : version1Wait, "protover 2");
        }
        catch (EngineFailureException) when (IsAlive)
        {
            Log(EngineLogLevel.Info, Identification + " sent no features: it speaks version 1 of the xboard protocol");
        }
        // No thinking while the game's player thinks, and no thinking output.
        Send("easy");
        Send("nopost");
        NewGame();
    }

    public override void NewGame()
    {
        Send("new");
        Send("force");
    }

    public override void SetOption(string setOptionCommand)
    {
        var name = CommandText.OptionName(setOptionCommand);
        var valueAt = setOptionCommand.IndexOf(" value ", StringComparison.Ordinal);
        if (name is not null && options.ContainsKey(name) && valueAt >= 0)
        {
            Send("option " + name + "=" + setOptionCommand[(valueAt + 7)..].Trim());
        }
    }

    public override void SetPosition(PositionSetUp setUp)
    {
        searched = setUp;
        Send("force");
        if (Feature("setboard"))
        {
            Send("setboard " + setUp.StartFen);
        }
        else
        {
            Send("new");
            Send("force");
            if (!setUp.StartsFromInitialPosition)
            {
                EditBoard(setUp.StartFen);
            }
        }
        var prefix = Feature("usermove") ? "usermove " : "";
        foreach (var move in setUp.Moves)
        {
            Send(prefix + move);
        }
    }

    // Version 1's edit mode: the board square by square; Black to move is reached by a move first.
    private void EditBoard(string fen)
    {
        var fields = fen.Split(' ');
        if (fields[1] == "b")
        {
            Send("a2a3");
        }
        Send("edit");
        Send("#");
        var rows = fields[0].Split('/');
        foreach (var white in new[] { true, false })
        {
            if (!white)
            {
                Send("c");
            }
            for (var row = 0; row < 8; row++)
            {
                var column = 0;
                foreach (var letter in rows[row])
                {
                    if (char.IsDigit(letter))
                    {
                        column += letter - '0';
                        continue;
                    }
                    if (char.IsUpper(letter) == white)
                    {
                        Send(char.ToUpperInvariant(letter) + Position.SquareName((7 - row) * 8 + column));
                    }
                    column++;
                }
            }
        }
        Send(".");
    }

    public override void PassOn(string command)
    {
        // "uci", "ponderhit" and the like have no xboard words.
    }

    public override void WaitReady(TimeSpan timeout)
    {
        if (!Feature("ping"))
        {
            return;
        }
        var number = Interlocked.Increment(ref pings).ToString(CultureInfo.InvariantCulture);
        while (Request("ping " + number, EngineLineKind.Pong, timeout) != number)
        {
            // An earlier ping's answer; this one's is still to come.
        }
    }

    public override void StopSearch() => Send("?");

    // "st" takes whole seconds: a shorter move time is thought for a second.
    public override TimeSpan? TimeBudget(string goCommand)
    {
        var budget = SearchLimits.TimeBudget(goCommand);
        return budget is null ? null : TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling(budget.Value.TotalSeconds)));
    }

    protected override void SendSearch(string goCommand)
    {
        var words = goCommand.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var depth = NumberAfter(words, "depth");
        var moveTime = NumberAfter(words, "movetime");
        if (depth is not null)
        {
            Send("sd " + depth.Value.ToString(CultureInfo.InvariantCulture));
        }
        if (moveTime is not null)
        {
            Send("st " + Math.Max(1, (moveTime.Value + 999) / 1000).ToString(CultureInfo.InvariantCulture));
        }
        else if (depth is null)
        {
            // No limit the protocol can say: a long think, ended by "?".
            Send("st 3600");
        }
        Send("go");
    }

    protected override void Interpret(string text)
    {
        var line = text.Trim();
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            return;
        }
        switch (words[0])
        {
            case "move" when words.Length >= 2:
                OnMove(words[1]);
                return;
            case "My" when words.Length >= 4 && words[1] == "move" && words[2].StartsWith("is", StringComparison.Ordinal):
                // Version 1: "My move is: e7e5", and some write "My move is : e7e5".
                OnMove(words[words[2] == "is" && words[3] == ":" && words.Length >= 5 ? 4 : 3]);
                return;
            case "feature":
                ReadFeatures(line);
                return;
            case "pong" when words.Length >= 2:
                Reply(new EngineLine(EngineLineKind.Pong, words[1]));
                return;
            case "tellics" or "telluser" when banner is null && words.Length >= 3:
                banner = string.Join(' ', words[2..]);
                return;
        }
        if (line.StartsWith("Illegal move", StringComparison.OrdinalIgnoreCase) || line.StartsWith("Invalid move", StringComparison.OrdinalIgnoreCase)
            || line.StartsWith("Error", StringComparison.OrdinalIgnoreCase))
        {
            Log(EngineLogLevel.Warning, Identification + ": " + line);
        }
        else if (words[0] is "resign" or "1-0" or "0-1" or "1/2-1/2" || line.StartsWith("offer draw", StringComparison.Ordinal))
        {
            // The game's own rules end a game; an engine's claim or resignation is only logged.
            Log(EngineLogLevel.Info, Identification + " says: " + line);
        }
    }

    // After its move the engine stops playing on its own: the next search brings the game again.
    private void OnMove(string move)
    {
        try
        {
            Send("force");
        }
        catch (EngineFailureException)
        {
            // Gone: the move still counts, and the glue replaces the engine.
        }
        BestMove(ToCoordinates(move));
    }

    // SAN or castling as "O-O" into coordinates, by the searched position; a move that cannot be read stays as it came.
    private string ToCoordinates(string move)
    {
        if (CoordinateMove().IsMatch(move) || !GameRecord.TryFromFen(searched.Fen, out var game, out _))
        {
            return move;
        }
        return game.Apply(move.Replace('0', 'O')).IsLegal ? game.Moves[^1].Uci : move;
    }

    private void ReadFeatures(string line)
    {
        var done = false;
        var accepted = new List<string>();
        lock (features)
        {
            foreach (Match match in FeaturePair().Matches(line))
            {
                var name = match.Groups[1].Value;
                var value = match.Groups[2].Value.Trim('"');
                accepted.Add(name);
                if (name == "option")
                {
                    var option = ReadOption(value);
                    options[option.Name] = option;
                    continue;
                }
                features[name] = value;
                done |= name == "done" && value == "1";
            }
        }
        foreach (var name in accepted)
        {
            try
            {
                Send((name is "san" or "sigint" or "sigterm" ? "rejected " : "accepted ") + name);
            }
            catch (EngineFailureException)
            {
                return;
            }
        }
        if (done)
        {
            Reply(new EngineLine(EngineLineKind.FeaturesDone, "done"));
        }
    }

    // "Name -spin 800 200 1200", "Name -check 0", "Name -combo a /// b".
    private static EngineOption ReadOption(string text)
    {
        var dash = text.IndexOf(" -", StringComparison.Ordinal);
        if (dash < 0)
        {
            return new EngineOption(text, "button");
        }
        var rest = text[(dash + 2)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int? Number(int at) => rest.Length > at && int.TryParse(rest[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
        return new EngineOption(text[..dash], rest.Length > 0 ? rest[0] : "", Number(2), Number(3));
    }

    private static int? NumberAfter(string[] words, string key)
    {
        var at = Array.IndexOf(words, key);
        return at >= 0 && at + 1 < words.Length && int.TryParse(words[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= 0
            ? value
            : null;
    }

    [GeneratedRegex("^[a-h][1-8][a-h][1-8][qrbn]?$")]
    private static partial Regex CoordinateMove();

    [GeneratedRegex("(\\w+)=(\"[^\"]*\"|\\S+)")]
    private static partial Regex FeaturePair();
}
