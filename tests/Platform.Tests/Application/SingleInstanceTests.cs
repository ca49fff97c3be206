/*
 * Claims a data folder several times within one process to show who gets it and what reaches the
 * holder. A Claim returns an instance to the first caller; a later one gets null with handedOver
 * set, and its request waits in the first until TryTakeRequest takes it. Each test has its own
 * data and runtime folder, which Dispose deletes after the test.
 */
using System.Diagnostics;
using Platform;

namespace Platform.Tests.Application;

// One game per data folder: a second start hands over and ends; what a killed game left never blocks.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("instance-").FullName;
    private readonly string runtime = Directory.CreateTempSubdirectory("runtime-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
        Directory.Delete(runtime, true);
    }

    /// <summary>
    /// Redirects only the runtime folder, so sockets land in the test's own folder and not in the
    /// user's real one.
    /// </summary>
    private string? Env(string name) => name == "XDG_RUNTIME_DIR" ? runtime : Environment.GetEnvironmentVariable(name);

    [Fact]
    public void A_second_start_hands_its_file_or_nothing_to_the_first_and_the_socket_folder_is_the_user_s_own()
    {
        using var first = SingleInstance.Claim("chess-game", dir, null, out var handedOver, out var why, Env);
        Assert.NotNull(first);
        Assert.False(handedOver);
        Assert.Null(why);
        int woken = 0;
        first!.OnRequest += () => Interlocked.Increment(ref woken);

        Assert.Null(SingleInstance.Claim("chess-game", dir, "games/opera.pgn", out handedOver, out _, Env));
        Assert.True(handedOver);
        Assert.Null(SingleInstance.Claim("chess-game", dir, null, out handedOver, out _, Env));
        Assert.True(handedOver);

        // Requests come out in the order they were made: first the file, as a full path, then the
        // start without a file as null. There is no wait here, so Claim must not return before the
        // first instance has the request.
        Assert.True(first.TryTakeRequest(out var file));
        Assert.Equal(Path.GetFullPath("games/opera.pgn"), file);
        Assert.True(first.TryTakeRequest(out file));
        Assert.Null(file);
        Assert.False(first.TryTakeRequest(out _));
        Assert.Equal(2, woken);
        var socketFolder = Path.GetDirectoryName(SingleInstance.SocketPath("chess-game", dir, Env))!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(socketFolder));
    }

    [Fact]
    public void A_lock_and_socket_left_by_a_killed_game_never_block_the_next_start()
    {
        // A game killed with -9 while it held the lock, and the socket file it left.
        var holder = Process.Start(new ProcessStartInfo("flock", [Path.Combine(dir, ".instance.lock"), "sleep", "60"]))!;
        var socket = SingleInstance.SocketPath("chess-game", dir, Env);
        Directory.CreateDirectory(Path.GetDirectoryName(socket)!);
        File.WriteAllText(socket, "left behind");
        // Gives flock time to start and take the lock; killed earlier, it might leave nothing to
        // test.
        Thread.Sleep(300);
        // The sleep child inherits the open lock file, so killing flock alone would leave the lock
        // held.
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();

        using var next = SingleInstance.Claim("chess-game", dir, null, out var handedOver, out var why, Env);
        Assert.NotNull(next);
        Assert.False(handedOver, why);
        // A hand-over only works if the new holder replaced the left file with a listening socket.
        Assert.Null(SingleInstance.Claim("chess-game", dir, "x.pgn", out handedOver, out _, Env));
        Assert.True(handedOver);
    }

    [Fact]
    public void Two_data_folders_run_side_by_side()
    {
        var other = Directory.CreateTempSubdirectory("instance-other-").FullName;
        try
        {
            using var first = SingleInstance.Claim("chess-game", dir, null, out _, out _, Env);
            // Same name, other folder: the lock and the socket must both depend on the folder, or
            // this start would hand over to the first.
            using var second = SingleInstance.Claim("chess-game", other, null, out var handedOver, out _, Env);
            Assert.NotNull(first);
            Assert.NotNull(second);
            Assert.False(handedOver);
        }
        finally { Directory.Delete(other, true); }
    }
}
