using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Platform;

/// <summary>
/// One running game per data folder. The first start holds a lock on a file in the folder (the kernel lets
/// it go when the process ends, even by kill -9, so a stale one never blocks) and listens on a local socket
/// in $XDG_RUNTIME_DIR/&lt;app&gt;; a later start finds the lock taken, hands its request (a file to open, or none) to
/// the socket and exits. The socket's folder is the user's own, and a connection from another user is
/// refused all the same.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private const string LOCK_FILE = ".instance.lock";
    private const string OPEN = "open ", RAISE = "raise";
    private const int SOL_SOCKET = 1, SO_PEERCRED = 17;
    private static readonly TimeSpan HandOverTime = TimeSpan.FromSeconds(10);

    private readonly FileStream lockFile;
    private readonly Socket listener;
    private readonly string socketPath;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string?> requests = new();

    private SingleInstance(FileStream lockFile, Socket listener, string socketPath)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        this.socketPath = socketPath;
        new Thread(Accept) { IsBackground = true, Name = "single instance" }.Start();
    }

    /// <summary>Comes when another start handed a request over (on the listening thread); the host's
    /// backend is woken by the game through it.</summary>
    public event Action? OnRequest;

    /// <summary>The next request another start handed over: a file to open, or null for "show the window".
    /// False when there is none.</summary>
    public bool TryTakeRequest(out string? file) => requests.TryDequeue(out file);

    /// <summary>The socket of the game that runs on a data folder.</summary>
    public static string SocketPath(string appName, string dataDir, Func<string, string?>? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        var runtime = env("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime))
            runtime = Path.Combine(Path.GetTempPath(), $"{appName}-{geteuid()}");
        var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir))))[..16].ToLowerInvariant();
        return Path.Combine(runtime, appName, id + ".sock");
    }

    /// <summary>Becomes the folder's running game, or hands the request to the one there is. Null with
    /// handedOver true: the running game has it (exit 0); null with handedOver false: it could not be
    /// reached (why says so) and this start should run on its own.</summary>
    public static SingleInstance? Claim(string appName, string dataDir, string? file, out bool handedOver, out string? why,
        Func<string, string?>? environment = null)
    {
        handedOver = false;
        why = null;
        Directory.CreateDirectory(dataDir);
        var socketPath = SocketPath(appName, dataDir, environment);
        var deadline = DateTime.UtcNow + HandOverTime;
        while (true)
        {
            if (TryLock(Path.Combine(dataDir, LOCK_FILE)) is { } held)
            {
                try { return new SingleInstance(held, Listen(socketPath), socketPath); }
                catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
                {
                    held.Dispose();
                    why = $"no socket for a second start at {socketPath} ({e.Message})";
                    return null;
                }
            }
            // The running game may still be opening its socket.
            if (TrySend(socketPath, file)) { handedOver = true; return null; }
            if (DateTime.UtcNow > deadline)
            {
                why = $"the game running on {dataDir} does not answer at {socketPath}";
                return null;
            }
            Thread.Sleep(100);
        }
    }

    private static FileStream? TryLock(string path)
    {
        // FileShare.None is a whole-file flock: the kernel drops it with the process.
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) { return null; }
    }

    private static Socket Listen(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        // The user's own folder: nobody else may even reach the socket.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!SafeFile.IsOwnPrivateFolder(dir)) throw new IOException($"{dir} is not a folder of this user's alone");
        // Whoever held the lock before is gone: a socket left by them is stale.
        File.Delete(path);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen(4);
        return socket;
    }

    private static bool TrySend(string path, string? file)
    {
        // A socket in a folder others can reach (or one they made) is not the running game's.
        if (!SafeFile.IsOwnPrivateFolder(Path.GetDirectoryName(path)!)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.ReceiveTimeout = (int)HandOverTime.TotalMilliseconds;
            var line = file != null ? OPEN + Path.GetFullPath(file) : RAISE;
            socket.Send(Encoding.UTF8.GetBytes(line + "\n"));
            var answer = new byte[3];
            return socket.Receive(answer) > 0 && answer[0] == (byte)'o';
        }
        catch (SocketException) { return false; }
    }

    private void Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try { Serve(client); }
                catch (Exception e) when (e is SocketException or IOException) { /* that start gave up: it runs on its own */ }
            }
        }
    }

    private void Serve(Socket client)
    {
        if (PeerUser(client) != geteuid()) return; // another user's program: no answer
        client.ReceiveTimeout = 2000;
        var text = new StringBuilder();
        var buffer = new byte[4096];
        while (!text.ToString().Contains('\n') && text.Length < 65536)
        {
            int n = client.Receive(buffer);
            if (n == 0) break;
            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }
        var line = text.ToString().Split('\n')[0];
        if (line.StartsWith(OPEN, StringComparison.Ordinal)) requests.Enqueue(line[OPEN.Length..]);
        else if (line == RAISE) requests.Enqueue(null);
        else return;
        OnRequest?.Invoke();
        client.Send("ok\n"u8.ToArray());
    }

    private static long PeerUser(Socket socket)
    {
        var credentials = new byte[12]; // pid, uid, gid
        int length = socket.GetRawSocketOption(SOL_SOCKET, SO_PEERCRED, credentials);
        return length >= 8 ? BitConverter.ToUInt32(credentials, 4) : -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { File.Delete(socketPath); } catch (IOException) { /* left for the next start, which replaces it */ }
        listener.Dispose();
        lockFile.Dispose();
        stop.Dispose();
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
