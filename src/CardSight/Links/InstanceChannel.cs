using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using CardSight.Engine;

namespace CardSight.Links;

/// <summary>
/// One running window per data folder. The first instance holds a lock file and listens on a Unix
/// socket in the user's runtime folder; a later one hands its deep link (or a request to come to the
/// front) over that socket and exits. Both ends check that the other side is the same user, and the
/// folder and socket are the owner's alone, so another account can neither send us links nor receive ours.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstanceChannel : IDisposable
{
    public const string FocusMessage = "focus";
    public const string LinkPrefix = "link ";

    private const int MaxMessageBytes = 8192;
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    private readonly FileStream lockFile;
    private readonly Socket listener;
    private readonly Thread acceptThread;
    private readonly ConcurrentQueue<string> received = new();
    private volatile bool disposed;

    private InstanceChannel(FileStream lockFile, Socket listener, string socketPath)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        SocketPath = socketPath;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "instance channel" };
        acceptThread.Start();
    }

    public string SocketPath { get; }

    /// <summary>
    /// The per-user folder for the lock and the socket: $XDG_RUNTIME_DIR/cardsight, else cardsight-&lt;uid&gt;
    /// in the temporary folder. Made 0700; a folder that is a link, or that we cannot make ours, is refused.
    /// </summary>
    public static string RuntimeFolder()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime)
            ? Path.Combine(runtime, "cardsight")
            : Path.Combine(Path.GetTempPath(), "cardsight-" + geteuid().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var info = new DirectoryInfo(folder);
        if (info.Exists && info.LinkTarget != null) throw new IOException($"{folder} is a link; refusing to use it for the instance lock");
        if (!info.Exists) Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Only the folder's owner may change its mode, so this fails for a folder another account made.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    /// <summary>The name both instances derive from the data folder they run on.</summary>
    public static string NameFor(string dataFolder) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16];

    /// <summary>Becomes the running instance for the data folder, or answers null when another one is.</summary>
    public static InstanceChannel? TryListen(string dataFolder, string? runtimeFolder = null)
    {
        var folder = runtimeFolder ?? RuntimeFolder();
        var name = NameFor(dataFolder);
        FileStream lockFile;
        try
        {
            // An exclusive share is an advisory lock on Unix: released by the kernel if we die.
            lockFile = new FileStream(Path.Combine(folder, name + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        var socketPath = Path.Combine(folder, name + ".sock");
        try
        {
            // Whatever socket file is left was made by an instance that no longer holds the lock.
            if (File.Exists(socketPath)) File.Delete(socketPath);
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(8);
            return new InstanceChannel(lockFile, listener, socketPath);
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Hands a message to the running instance: a link, or <see cref="FocusMessage"/>. Waits up to
    /// <paramref name="within"/> for it to answer (it may be starting). False when no instance of the
    /// same user took it.
    /// </summary>
    public static bool Forward(string dataFolder, string message, TimeSpan within, string? runtimeFolder = null)
    {
        var socketPath = Path.Combine(runtimeFolder ?? RuntimeFolder(), NameFor(dataFolder) + ".sock");
        var deadline = DateTime.UtcNow + within;
        do
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(socketPath));
                if (PeerUid(s) != geteuid())
                {
                    Log.Error("The socket of the running instance belongs to another user; the link was not handed over");
                    return false;
                }
                s.ReceiveTimeout = (int)Math.Max(100, (deadline - DateTime.UtcNow).TotalMilliseconds);
                s.Send(Encoding.UTF8.GetBytes(message.Replace('\n', ' ') + "\n"));
                var answer = new byte[3];
                return s.Receive(answer) >= 2 && answer[0] == 'o' && answer[1] == 'k';
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        while (DateTime.UtcNow < deadline);
        return false;
    }

    /// <summary>A message another instance handed over, on the frame thread.</summary>
    public bool TryReceive(out string message) => received.TryDequeue(out message!);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        listener.Dispose();
        acceptThread.Join(TimeSpan.FromSeconds(2));
        try
        {
            File.Delete(SocketPath);
        }
        catch (IOException)
        {
        }
        lockFile.Dispose();
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    Serve(client);
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    // One broken hand-over must not stop the running instance from hearing the next.
                }
            }
        }
    }

    private void Serve(Socket client)
    {
        if (PeerUid(client) != geteuid()) return;
        client.ReceiveTimeout = 2000;
        var buffer = new byte[MaxMessageBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (n == 0) break;
            length += n;
            if (Array.IndexOf(buffer, (byte)'\n', 0, length) >= 0) break;
        }
        var text = Encoding.UTF8.GetString(buffer, 0, length);
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        if (end < 0) return;
        var message = text[..end];
        if (message != FocusMessage && !message.StartsWith(LinkPrefix, StringComparison.Ordinal)) return;
        received.Enqueue(message);
        client.Send("ok\n"u8.ToArray());
    }

    private static uint PeerUid(Socket s)
    {
        var cred = new byte[12];
        var n = s.GetRawSocketOption(SolSocket, SoPeerCred, cred);
        return n >= 8 ? BitConverter.ToUInt32(cred, 4) : uint.MaxValue;
    }

    [DllImport("libc")]
#pragma warning disable SYSLIB1054, CA1401 // a plain POSIX call without arguments; no marshalling, and unsafe code is not switched on for one call
    private static extern uint geteuid();
#pragma warning restore SYSLIB1054, CA1401
}
