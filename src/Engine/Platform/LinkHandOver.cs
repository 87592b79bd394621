using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// Hands a link from a second launch to the running instance over a Unix domain socket in the user's runtime
/// directory. Only the same user takes part: the folder is the user's alone (0700), the socket 0600, and each side
/// checks the other's user id from the kernel before a link (which may carry a session token) crosses. An empty
/// line asks the running instance only to come to the front. A few connections are served at once, each within one
/// deadline and without a thread of its own; a new one pushes out the oldest, so slow or silent peers cannot keep a
/// second launch out.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    private const int MaxLinkBytes = 8192;
    private const int MaxConnections = 4;
    private const byte Taken = (byte)'k';
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode SocketMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>How long one connection may take on the listening side: a sender writes its line at once.</summary>
    private static readonly TimeSpan ConnectionDeadline = TimeSpan.FromSeconds(1);

    /// <summary>How long a second launch waits for the running instance, from connecting to its answer.</summary>
    private static readonly TimeSpan SendDeadline = TimeSpan.FromSeconds(5);

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Action<string> _onLink;
    private readonly CancellationTokenSource _stop = new();
    private readonly LinkedList<CancellationTokenSource> _open = new();

    private LinkHandOver(Socket listener, string path, Action<string> onLink)
    {
        _listener = listener;
        _path = path;
        _onLink = onLink;
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>The socket's place in a runtime directory.</summary>
    public static string SocketPath(string runtimeDirectory) => Path.Combine(runtimeDirectory, "links.sock");

    /// <summary>
    /// Gives the link (empty: only "come to the front") to the instance listening at the path; true once that
    /// instance has taken it, false when none listens or it does not answer in time.
    /// </summary>
    public static bool TrySend(string socketPath, string link)
    {
        var bytes = Encoding.UTF8.GetBytes(link + "\n");
        if (!OperatingSystem.IsLinux() || bytes.Length > MaxLinkBytes || !IsPrivateFolder(Path.GetDirectoryName(socketPath)!)) return false;
        if (!File.Exists(socketPath)) return false;
        using var deadline = new CancellationTokenSource(SendDeadline);
        try
        {
            using var socket = Connect(socketPath, deadline.Token);
            if (!SameUser(socket))
            {
                Debug.LogWarning($"The link socket {socketPath} belongs to another user; the link is not handed over.");
                return false;
            }
            socket.SendAsync(bytes, SocketFlags.None, deadline.Token).AsTask().GetAwaiter().GetResult();
            socket.Shutdown(SocketShutdown.Send);
            var reply = new byte[1];
            return socket.ReceiveAsync(reply, SocketFlags.None, deadline.Token).AsTask().GetAwaiter().GetResult() == 1 && reply[0] == Taken;
        }
        catch (OperationCanceledException)
        {
            Debug.LogWarning($"The window at {socketPath} did not take the link within {SendDeadline.TotalSeconds} s.");
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    // A full queue of connections refuses at once (EAGAIN) rather than wait: try again until the deadline.
    private static Socket Connect(string socketPath, CancellationToken deadline)
    {
        while (true)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), deadline).AsTask().GetAwaiter().GetResult();
                return socket;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
                socket.Dispose();
                Task.Delay(10, deadline).GetAwaiter().GetResult();
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
    }

    /// <summary>
    /// Listens for links at the path and passes each to <paramref name="onLink"/> on a background thread (post it to
    /// the main thread). None, with a log line, when another instance listens already or the folder is not private.
    /// </summary>
    public static LinkHandOver? Listen(string socketPath, Action<string> onLink)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var folder = Path.GetDirectoryName(socketPath)!;
        if (!MakePrivateFolder(folder)) return null;
        if (File.Exists(socketPath))
        {
            if (Answers(socketPath))
            {
                Debug.Log("Another window of the game takes the links.");
                return null;
            }
            File.Delete(socketPath);
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, SocketMode);
            listener.Listen(16);
            return new LinkHandOver(listener, socketPath, onLink);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Links cannot be handed over to this window: {e.Message}");
            listener.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Dispose();
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { return; }
            var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            deadline.CancelAfter(ConnectionDeadline);
            LinkedListNode<CancellationTokenSource> node;
            lock (_open)
            {
                if (_open.Count >= MaxConnections)
                {
                    var oldest = _open.First!;
                    _open.RemoveFirst();
                    oldest.Value.Cancel();
                }
                node = _open.AddLast(deadline);
            }
            _ = ServeAsync(client, node);
        }
    }

    private async Task ServeAsync(Socket client, LinkedListNode<CancellationTokenSource> node)
    {
        var deadline = node.Value;
        try
        {
            if (!SameUser(client)) return;
            if (await ReadLineAsync(client, deadline.Token).ConfigureAwait(false) is not { } link) return;
            _onLink(link);
            await client.SendAsync(new[] { Taken }, SocketFlags.None, deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        finally
        {
            lock (_open) if (node.List is not null) _open.Remove(node);
            deadline.Dispose();
            client.Dispose();
        }
    }

    // One line of at most MaxLinkBytes; none when it is longer, unfinished or not UTF-8.
    private static async Task<string?> ReadLineAsync(Socket client, CancellationToken deadline)
    {
        var buffer = new byte[MaxLinkBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var got = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, deadline).ConfigureAwait(false);
            if (got == 0) break;
            length += got;
            var end = Array.IndexOf(buffer, (byte)'\n', 0, length);
            if (end < 0) continue;
            try { return new UTF8Encoding(false, true).GetString(buffer, 0, end); }
            catch (ArgumentException) { return null; }
        }
        return null;
    }

    private static bool Answers(string socketPath)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    // Only the owner (or the superuser) may change a folder's mode, so a successful chmod shows the folder is ours.
    [SupportedOSPlatform("linux")]
    private static bool MakePrivateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder, FolderMode);
            if (new DirectoryInfo(folder).LinkTarget is not null) throw new IOException($"{folder} is a link");
            File.SetUnixFileMode(folder, FolderMode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The runtime folder {folder} is not private to this user: {e.Message}");
            return false;
        }
    }

    [SupportedOSPlatform("linux")]
    private static bool IsPrivateFolder(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            return info.Exists && info.LinkTarget is null && info.UnixFileMode == FolderMode && MakePrivateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool SameUser(Socket socket)
    {
        // struct ucred { pid_t pid; uid_t uid; gid_t gid; } from SO_PEERCRED.
        const int solSocket = 1, soPeerCred = 17;
        Span<byte> credentials = stackalloc byte[12];
        return socket.GetRawSocketOption(solSocket, soPeerCred, credentials) == credentials.Length
            && OwnUser.Value is { } own && BitConverter.ToUInt32(credentials[4..8]) == own;
    }

    private static readonly Lazy<uint?> OwnUser = new(() =>
    {
        // "Uid:" lists the real, effective, saved and file-system user ids.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal));
        var ids = line?.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return ids is { Length: > 2 } && uint.TryParse(ids[2], out var uid) ? uid : null;
    });
}
