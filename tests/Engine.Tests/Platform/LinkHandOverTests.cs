using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.Versioning;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

[SupportedOSPlatform("linux")]
public sealed class LinkHandOverTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"md-links-{Guid.NewGuid():N}"[..20], "run");
    private readonly ConcurrentQueue<string> _received = new();

    private string SocketPath => LinkHandOver.SocketPath(_folder);

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);

    // Each row: a link as a second launch gets it; the running instance receives it unchanged.
    [Theory]
    [InlineData("brindlepay://brindlelink?tok-1")]
    [InlineData("brindlepay://brindlelink?tok-1?more")]
    [InlineData("brindlepay://brindlelink?ünï ☺ $(rm -rf ~) `x` \"q\"")]
    [InlineData("brindlepay://brindlelink?")]
    public void A_second_launch_hands_its_link_to_the_running_instance(string link)
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);

        Assert.NotNull(listener);
        Assert.True(LinkHandOver.TrySend(SocketPath, link));
        Assert.Equal([link], _received);
    }

    [Fact]
    public void Only_the_user_can_reach_the_socket()
    {
        Directory.CreateDirectory(_folder);
        File.SetUnixFileMode(_folder, (UnixFileMode)0b111_111_111);

        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
    }

    [Fact]
    public void Without_a_running_instance_the_link_stays_with_the_new_launch()
    {
        Assert.False(LinkHandOver.TrySend(SocketPath, "brindlepay://brindlelink?tok-1"));
        using (LinkHandOver.Listen(SocketPath, _received.Enqueue)) { }

        Assert.False(File.Exists(SocketPath));
        Assert.False(LinkHandOver.TrySend(SocketPath, "brindlepay://brindlelink?tok-1"));
        Assert.Empty(_received);
    }

    [Fact]
    public void A_socket_left_by_a_crashed_instance_is_replaced_and_a_live_one_is_kept()
    {
        Directory.CreateDirectory(_folder);
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            dead.Bind(new UnixDomainSocketEndPoint(SocketPath));

        using var first = LinkHandOver.Listen(SocketPath, _received.Enqueue);
        using var second = LinkHandOver.Listen(SocketPath, _ => Assert.Fail("the second window takes no links"));

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.True(LinkHandOver.TrySend(SocketPath, "brindlepay://brindlelink?tok-2"));
        Assert.Equal(["brindlepay://brindlelink?tok-2"], _received);
    }

    [Fact]
    public void A_link_too_long_or_unfinished_is_not_taken()
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);

        Assert.False(LinkHandOver.TrySend(SocketPath, "brindlepay://brindlelink?" + new string('x', 9000)));
        using (var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            raw.Connect(new UnixDomainSocketEndPoint(SocketPath));
            raw.Send("brindlepay://brindlelink?tok-3"u8.ToArray());
            raw.Shutdown(SocketShutdown.Send);
            Assert.Equal(0, raw.Receive(new byte[1]));
        }

        Assert.Empty(_received);
        Assert.True(LinkHandOver.TrySend(SocketPath, "brindlepay://brindlelink?tok-4"));
    }
}
