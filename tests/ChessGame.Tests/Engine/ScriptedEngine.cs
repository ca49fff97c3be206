using System.Globalization;

/// <summary>
/// A small shell script standing in for an engine: either a UCI engine of its own that answers every
/// search with the given info lines, or the real Stockfish behind a filter that dies when asked to
/// search (once, or every time).
/// </summary>
public sealed class ScriptedEngine : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("scripted-engine-").FullName;

    public ScriptedEngine(string? infoLines, bool dieOnFirstSearch = false, bool dieOnEverySearch = false)
    {
        Path = System.IO.Path.Combine(folder, "engine.sh");
        string body;
        if (infoLines != null)
        {
            File.WriteAllText(System.IO.Path.Combine(folder, "info"), infoLines.ReplaceLineEndings("\n") + "\n");
            body = """
                while IFS= read -r line; do
                  case "$line" in
                    uci) echo "id name fake analyser"; echo "option name MultiPV type spin default 1 min 1 max 500"; echo uciok ;;
                    isready) echo readyok ;;
                    go*) cat "$here/info" ;;
                    stop) echo "bestmove e2e4" ;;
                    quit) exit 0 ;;
                  esac
                done
                """;
        }
        else
        {
            if (dieOnFirstSearch) File.WriteAllText(System.IO.Path.Combine(folder, "die-once"), "");
            string die = dieOnEverySearch ? "exit 3" : "if [[ -e $here/die-once ]]; then rm -f \"$here/die-once\"; exit 3; fi";
            body = "while IFS= read -r line; do if [[ $line == go* ]]; then " + die + "; fi; echo \"$line\"; done | " + StockfishPath();
        }
        File.WriteAllText(Path, "#!/bin/bash\nhere=$(dirname \"$0\")\n" + body + "\n");
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Path { get; }

    /// <summary>
    /// An engine slow to stop: it reports its search every 10 ms and, told to stop, a few more lines
    /// of the old search before its best move. The start position gets "+0.11 e4", any position with
    /// moves "+0.22 d4".
    /// </summary>
    public static ScriptedEngine SlowToStop() => new("""
        #!/bin/bash
        report() { while :; do echo "info depth 5 multipv 1 score cp $1 nps 1000 pv $2"; sleep 0.01; done; }
        cp=11; mv=e2e4; searching=
        while IFS= read -r line; do
          case "$line" in
            uci) echo "id name slow stopper"; echo "option name MultiPV type spin default 1 min 1 max 500"; echo uciok ;;
            isready) echo readyok ;;
            position*) if [[ $line == *moves* ]]; then cp=22; mv=d2d4; else cp=11; mv=e2e4; fi ;;
            go*) goCp=$cp; goMv=$mv; report $cp $mv & searching=$! ;;
            stop) if [[ -n $searching ]]; then kill $searching; wait $searching 2>/dev/null; searching=
                    for i in 1 2 3 4 5; do sleep 0.02; echo "info depth 6 multipv 1 score cp $goCp nps 1000 pv $goMv"; done
                    echo "bestmove $goMv"; fi ;;
            quit) [[ -n $searching ]] && kill $searching; exit 0 ;;
          esac
        done
        """);

    /// <summary>The real Stockfish, its every best move held back for the given time: a slow machine's search.</summary>
    public static ScriptedEngine SlowToAnswer(TimeSpan delay) => new("#!/bin/bash\n" + StockfishPath()
        + " | while IFS= read -r line; do if [[ $line == bestmove* ]]; then sleep "
        + delay.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + "; fi; echo \"$line\"; done\n");

    private ScriptedEngine(string script)
    {
        Path = System.IO.Path.Combine(folder, "engine.sh");
        File.WriteAllText(Path, script.ReplaceLineEndings("\n"));
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string StockfishPath()
    {
        var found = Chess.Stockfish.Glue.Process.EngineLocator.Locate(null);
        Assert.True(found.Found, "Stockfish is not installed: ./test.sh installs it (scripts/packages.sh)");
        return found.Path!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A process still ending may hold the folder a moment; the temporary folder is the system's to clear.
        }
    }
}

/// <summary>What the kernel's process table says of a process.</summary>
public static class ProcTable
{
    public static bool Exists(int pid) => Directory.Exists("/proc/" + pid);

    /// <summary>Alive and not a zombie waiting to be reaped.</summary>
    public static bool IsRunning(int pid) => Stat(pid) is { } fields && fields[0] != "Z";

    /// <summary>User and system time in clock ticks.</summary>
    public static long CpuTicks(int pid) => Stat(pid) is { } f ? long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture) : 0;

    public static IEnumerable<(int Pid, string Name)> ChildrenOf(int parent)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(System.IO.Path.GetFileName(dir), out var pid)) continue;
            var fields = Stat(pid);
            if (fields != null && fields[1] == parent.ToString(CultureInfo.InvariantCulture)) yield return (pid, Name(pid));
        }
    }

    private static string Name(int pid)
    {
        try { return File.ReadAllText("/proc/" + pid + "/comm").Trim(); }
        catch (IOException) { return ""; }
    }

    // The fields after the command name (which may hold blanks): state, ppid, ...
    private static string[]? Stat(int pid)
    {
        try
        {
            var text = File.ReadAllText("/proc/" + pid + "/stat");
            return text[(text.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
