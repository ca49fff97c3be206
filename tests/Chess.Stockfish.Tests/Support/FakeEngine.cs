using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Tests.Support;

/// <summary>
/// A small shell script standing in for the engine: the real Stockfish behind a filter that lies in
/// one way. "fail" beside the script switches the lie on while it exists.
/// </summary>
public sealed class FakeEngine : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fake-engine-").FullName;

    private FakeEngine(string body, string? engine = null)
    {
        Path = System.IO.Path.Combine(folder, "engine.sh");
        File.WriteAllText(Path, "#!/bin/bash\nhere=$(dirname \"$0\")\nengine=" + (engine ?? StockfishPath()) + "\n" + body + "\n");
        // The fake engines are shell scripts, for the Linux the game runs on.
        if (OperatingSystem.IsLinux())
        {
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Failing = true;
    }

    public string Path { get; }

    /// <summary>Whether the fake lies now.</summary>
    public bool Failing
    {
        get => File.Exists(Marker);
        set
        {
            if (value)
            {
                File.WriteAllText(Marker, "");
            }
            else
            {
                File.Delete(Marker);
            }
        }
    }

    private string Marker => System.IO.Path.Combine(folder, "fail");

    /// <summary>Writes a line of garbage before each of its lines, and garbage in place of its best moves.</summary>
    public static FakeEngine Garbage() =>
        new("\"$engine\" | while IFS= read -r line; do if [[ -e $here/fail ]]; then printf '\\x01%%s \\xff\\xfe bestmove\\n' \"${line:0:7}\"; "
            + "if [[ $line == bestmove* ]]; then echo 'bestmove'; echo 'best move e2e4'; continue; fi; fi; echo \"$line\"; done");

    /// <summary>Every best move is replaced by the given text.</summary>
    public static FakeEngine BestMove(string move) =>
        new("\"$engine\" | while IFS= read -r line; do if [[ -e $here/fail && $line == bestmove* ]]; then echo 'bestmove " + move + "'; else echo \"$line\"; fi; done");

    /// <summary>An xboard engine (Fairy-Max) whose moves are replaced by the given line ("" drops them).</summary>
    public static FakeEngine XboardMove(string line) =>
        new("\"$engine\" | while IFS= read -r line; do if [[ -e $here/fail && $line == move* ]]; then "
            + (line.Length == 0 ? ":" : "echo '" + line + "'") + "; else echo \"$line\"; fi; done", XboardPath());

    /// <summary>An xboard engine (Fairy-Max) that writes a line of garbage before each of its lines.</summary>
    public static FakeEngine XboardGarbage() =>
        new("\"$engine\" | while IFS= read -r line; do if [[ -e $here/fail ]]; then printf '\\x01\\xff move \\xfe%%s\\n' \"${line:0:5}\"; fi; echo \"$line\"; done",
            XboardPath());

    public const string XBOARD_ENGINE = "/usr/games/fairymax";

    private static string XboardPath()
    {
        Assert.True(File.Exists(XBOARD_ENGINE), XBOARD_ENGINE + " is not installed: ./test.sh installs it (scripts/packages.sh)");
        return XBOARD_ENGINE;
    }

    /// <summary>Dies as soon as it is asked to search.</summary>
    public static FakeEngine DiesOnSearch() =>
        new("while IFS= read -r line; do if [[ -e $here/fail && $line == go* ]]; then exit 3; fi; echo \"$line\"; done | \"$engine\"");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A process may still hold it for a moment; the temporary folder is cleaned up anyway.
        }
    }

    private static string StockfishPath()
    {
        EngineFixture.RequireEngine();
        return EngineLocator.Locate(null).Path!;
    }
}
