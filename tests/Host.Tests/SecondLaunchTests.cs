using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.Versioning;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Host.Tests;

/// <summary>
/// A second "play" while a window of the game is open (here a listener of the test's own, at the place the game's
/// window listens): it hands its link over and exits, or says why it could not and exits with 1; it never opens a
/// second window.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SecondLaunchTests : IDisposable
{
    private const string Link = "brindlepay://brindlelink?tok-9";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string _home = Directory.CreateTempSubdirectory("marrowdice-launch-").FullName;
    private readonly ConcurrentQueue<string> _received = new();

    private string SocketPath => LinkHandOver.SocketPath(Path.Combine(_home, $"marrowdice-{Environment.UserName}"));

    public void Dispose() => Directory.Delete(_home, recursive: true);

    // Each row: what stands between the launch and the open window, the launch's link, its exit status and what it says.
    public static TheoryData<string, Func<string, Action<string>, IDisposable>, string, int, string> Launches => new()
    {
        { "twenty silent peers held open", (path, take) => new All(Window(path, take), new SilentPeers(path, 20, comeBack: false)), Link, 0, "comes to the front" },
        { "twenty silent peers that come back when dropped", (path, take) => new All(Window(path, take), new SilentPeers(path, 20, comeBack: true)), Link, 0, "comes to the front" },
        { "a link of 9 KB", Window, LinkOf(9 * 1024), 0, "comes to the front" },
        { "a link over 64 KB", Window, LinkOf(LinkHandOver.MaxLinkBytes + 1), 1, "the link is longer than 64 KB, so it is not handed over" },
        { "a window that takes no connections", (path, _) => Deaf(path), Link, 1, "its window did not take this launch in time" },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_second_launch_hands_its_link_to_the_open_window_or_says_why_not_and_opens_none(
        string what, Func<string, Action<string>, IDisposable> window, string link, int status, string text)
    {
        ChildProcess.Result launch;
        using (window(SocketPath, _received.Enqueue))
            launch = ChildProcess.RunGame(_home, ["play", link], limit: Limit);

        Assert.True(launch.Exit == status && launch.Error.Contains(text), $"{what}: {launch}");
        Assert.Equal(status == 0 ? [link] : [], _received);
    }

    private static IDisposable Window(string path, Action<string> take) => LinkHandOver.Listen(path, take)!;

    private static string LinkOf(int bytes) => "brindlepay://brindlelink?" + new string('x', bytes - "brindlepay://brindlelink?".Length);

    // A window whose listener is there but never takes a connection, as one that hangs.
    private static Socket Deaf(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen(1);
        return socket;
    }

    private sealed class All(params IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts.Reverse()) part.Dispose();
        }
    }

    // Peers that connect and say nothing; those that come back connect again as soon as the window drops them.
    private sealed class SilentPeers : IDisposable
    {
        private readonly Socket[] _peers;
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _comingBack = Task.CompletedTask;

        public SilentPeers(string path, int count, bool comeBack)
        {
            var endPoint = new UnixDomainSocketEndPoint(path);
            _peers = Enumerable.Range(0, count).Select(_ => Connected(endPoint)).ToArray();
            if (comeBack) _comingBack = Task.Run(() => ComeBack(endPoint));
        }

        private static Socket Connected(UnixDomainSocketEndPoint endPoint)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return socket;
        }

        private void ComeBack(UnixDomainSocketEndPoint endPoint)
        {
            while (!_stop.IsCancellationRequested)
            {
                for (var i = 0; i < _peers.Length; i++)
                {
                    if (!_peers[i].Poll(0, SelectMode.SelectRead)) continue;
                    _peers[i].Dispose();
                    _peers[i] = Connected(endPoint);
                }
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _comingBack.Wait();
            foreach (var peer in _peers) peer.Dispose();
        }
    }
}
