using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// Hands a link from a second launch to the running instance over a Unix domain socket in the user's runtime
/// directory. Only the same user takes part: the folder is the user's alone (0700), the socket 0600, and each side
/// checks the other's user id from the kernel before a link (which may carry a session token) crosses. An empty
/// line asks the running instance only to come to the front. Peers are served side by side, up to a bound, each
/// within a deadline of its own and without a thread of its own; past the bound they wait in the socket's queue, so
/// silent peers cost a place for a while but never push a real one out.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    /// <summary>The longest link that is handed over, in UTF-8 bytes.</summary>
    public const int MaxLinkBytes = 64 * 1024;

    private const int MaxPeers = 64;
    private const byte Taken = (byte)'k';
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode SocketMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>How long one peer may take on the listening side: a sender writes its line at once.</summary>
    private static readonly TimeSpan PeerDeadline = TimeSpan.FromSeconds(2);

    /// <summary>How long a second launch waits for the running instance, from connecting to its answer: long enough
    /// to outwait a full set of silent peers.</summary>
    private static readonly TimeSpan SendDeadline = TimeSpan.FromSeconds(5);

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Action<string> _onLink;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _places = new(MaxPeers);

    private LinkHandOver(Socket listener, string path, Action<string> onLink)
    {
        _listener = listener;
        _path = path;
        _onLink = onLink;
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>The socket's place in a runtime directory.</summary>
    public static string SocketPath(string runtimeDirectory) => Path.Combine(runtimeDirectory, "links.sock");

    /// <summary>Gives the link (empty: only "come to the front") to the instance listening at the path.</summary>
    public static LinkDelivery Send(string socketPath, string link)
    {
        if (!OperatingSystem.IsLinux() || !IsPrivateFolder(Path.GetDirectoryName(socketPath)!) || !File.Exists(socketPath)) return LinkDelivery.NoWindow;
        using var deadline = new CancellationTokenSource(SendDeadline);
        Socket socket;
        try
        {
            socket = Connect(socketPath, deadline.Token);
        }
        catch (OperationCanceledException)
        {
            return LinkDelivery.NotTaken;
        }
        catch (SocketException)
        {
            // A socket left behind by a window that is gone.
            return LinkDelivery.NoWindow;
        }
        using (socket)
        {
            if (!SameUser(socket))
            {
                Debug.LogWarning($"The link socket {socketPath} belongs to another user; the link is not handed over.");
                return LinkDelivery.NoWindow;
            }
            var bytes = Encoding.UTF8.GetBytes(link + "\n");
            if (bytes.Length > MaxLinkBytes + 1) return LinkDelivery.TooLong;
            try
            {
                socket.SendAsync(bytes, SocketFlags.None, deadline.Token).AsTask().GetAwaiter().GetResult();
                socket.Shutdown(SocketShutdown.Send);
                var reply = new byte[1];
                var got = socket.ReceiveAsync(reply, SocketFlags.None, deadline.Token).AsTask().GetAwaiter().GetResult();
                return got == 1 && reply[0] == Taken ? LinkDelivery.Taken : LinkDelivery.NotTaken;
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                return LinkDelivery.NotTaken;
            }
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
        try
        {
            while (true)
            {
                // Past the bound, peers wait in the socket's queue, in the order they came.
                await _places.WaitAsync(_stop.Token).ConfigureAwait(false);
                var peer = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
                _ = ServeAsync(peer);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
    }

    private async Task ServeAsync(Socket peer)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        deadline.CancelAfter(PeerDeadline);
        try
        {
            if (!SameUser(peer)) return;
            if (await ReadLineAsync(peer, deadline.Token).ConfigureAwait(false) is not { } link) return;
            _onLink(link);
            await peer.SendAsync(new[] { Taken }, SocketFlags.None, deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        finally
        {
            peer.Dispose();
            _places.Release();
        }
    }

    // One line of at most MaxLinkBytes; none when it is longer, unfinished or not UTF-8.
    private static async Task<string?> ReadLineAsync(Socket peer, CancellationToken deadline)
    {
        var buffer = new byte[MaxLinkBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var got = await peer.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, deadline).ConfigureAwait(false);
            if (got == 0) break;
            var end = Array.IndexOf(buffer, (byte)'\n', length, got);
            length += got;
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
