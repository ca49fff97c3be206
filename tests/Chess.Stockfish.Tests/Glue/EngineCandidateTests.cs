using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Chess.Stockfish.Glue.Protocol;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>
/// A program the player picks as an engine: refused with its reason when it is none (nothing of it
/// kept), taken with its name and protocol when it plays a legal move.
/// </summary>
public sealed class EngineCandidateTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(3);
    private readonly string folder = Directory.CreateTempSubdirectory("engine-candidate-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name, string text, bool executable)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllText(path, text);
        // The game runs on Linux: the execute bit is what makes a file a program there.
        if (OperatingSystem.IsLinux())
        {
            System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | (executable ? UnixFileMode.UserExecute : 0));
        }
        return path;
    }

    private const string PRINTS_GARBAGE = "#!/bin/sh\nwhile read -r line; do echo \"%%% $line ???\"; done\n";
    // Says what xboard engines say to "uci", then never moves.
    private const string XBOARD_WITHOUT_MOVES = "#!/bin/sh\nwhile read -r line; do echo \"Error (unknown command): $line\"; done\n";
    // A UCI handshake, then a move White cannot make.
    private const string ILLEGAL_MOVE = "#!/bin/sh\nwhile read -r line; do case \"$line\" in uci) echo 'id name Liar 1'; echo uciok;; isready) echo readyok;; go*) echo 'bestmove e7e5';; esac; done\n";

    [Fact]
    public void A_file_that_is_no_engine_is_refused_with_its_reason()
    {
        var cases = new (EngineStart Start, string Reason)[]
        {
            (EngineStart.Of(Path.Combine(folder, "missing")), "no such file"),
            (EngineStart.Of(folder), "a folder"),
            (EngineStart.Of("relative/engine"), "not a full path"),
            (EngineStart.Of(File("notes.txt", "uci\n", executable: false)), "may not be run"),
            (EngineStart.Of(File("garbage.sh", PRINTS_GARBAGE, executable: true)), "no answer to \"uci\""),
            (EngineStart.Of(File("silent-xboard.sh", XBOARD_WITHOUT_MOVES, executable: true)), "no move"),
            (EngineStart.Of(File("liar.sh", ILLEGAL_MOVE, executable: true)), "\"e7e5\" is not legal"),
            // It is gone before or while it is asked, as the machine's timing has it.
            (EngineStart.Of("/bin/true"), "exited before answering|no longer reads commands"),
            (new EngineStart("/bin/sleep", ["30"]), "no answer to \"uci\""),
        };
        foreach (var (start, reason) in cases)
        {
            var examined = EngineCandidate.Examine(start, timeout);
            Assert.False(examined.IsEngine, start.ToString());
            Assert.Null(examined.Engine);
            Assert.Matches(reason, examined.Refusal);
        }
    }

    [Fact]
    public void A_refused_program_is_ended()
    {
        var garbage = File("garbage.sh", PRINTS_GARBAGE, executable: true);
        Assert.False(EngineCandidate.Examine(EngineStart.Of(garbage), timeout).IsEngine);
        // The script's own process is gone: nothing is left running after the refusal.
        var left = System.Diagnostics.Process.GetProcesses().Where(p => CommandLine(p).Contains(garbage, StringComparison.Ordinal)).ToList();
        Assert.Empty(left);
    }

    private static string CommandLine(System.Diagnostics.Process process)
    {
        try
        {
            return System.IO.File.ReadAllText("/proc/" + process.Id + "/cmdline");
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }

    [Fact]
    public void Real_engines_of_either_protocol_are_taken_with_their_names_and_arguments()
    {
        var cases = new (EngineStart Start, string Name, EngineProtocol Protocol)[]
        {
            (EngineStart.Of("/usr/games/toga2"), "Toga II", EngineProtocol.Uci),
            (EngineStart.Of("/usr/games/fairymax"), "Fairy-Max", EngineProtocol.Xboard),
            (new EngineStart("/usr/games/gnuchess", ["--uci"]), "GNU Chess", EngineProtocol.Uci),
            (EngineStart.Of("/usr/games/gnuchess"), "GNU Chess", EngineProtocol.Xboard),
        };
        foreach (var (start, name, protocol) in cases)
        {
            Assert.True(System.IO.File.Exists(start.Path), start.Path + " is not installed: ./test.sh installs it (scripts/packages.sh)");
            var examined = EngineCandidate.Examine(start, timeout);
            Assert.True(examined.IsEngine, start + ": " + examined.Refusal);
            Assert.StartsWith(name, examined.Engine!.Profile.Name, StringComparison.Ordinal);
            Assert.Equal(protocol, examined.Engine.Profile.Protocol);
            Assert.Equal(start, examined.Engine.Start);
        }
    }

    [Fact]
    public void Arguments_reach_the_program_as_they_stand_never_through_a_shell()
    {
        var proof = Path.Combine(folder, "proof");
        // Each argument arrives as one word; a shell would have run the second as a command.
        var echoes = File("args.sh", "#!/bin/sh\nfor a in \"$@\"; do echo \"[$a]\" >> " + proof + "; done\nexit 1\n", executable: true);
        var start = EngineStart.Parse(echoes + " \"two words\" ';touch " + folder + "/ran'");
        Assert.NotNull(start);
        Assert.False(EngineCandidate.Examine(start!, timeout).IsEngine);
        Assert.Equal(["[two words]", "[;touch " + folder + "/ran]"], System.IO.File.ReadAllLines(proof));
        Assert.False(System.IO.File.Exists(Path.Combine(folder, "ran")));
    }
}
