/*
 * These tests run both sides of LinkHandOver in one process over a real Unix socket: Listen plays
 * the running instance, and Send or a raw socket plays a second launch. The listener's callback
 * puts each link it takes into _received, and the tests compare that queue straight after Send
 * returns, without a wait, so Taken has to mean the callback has already run. xUnit builds a new
 * instance of the class for each case, so no folder, socket or queue is shared between cases.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.Versioning;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

[SupportedOSPlatform("linux")]
public sealed class LinkHandOverTests : IDisposable
{
    /// <summary>
    /// The cut to 20 characters leaves "md-links-" and 11 hex digits: Linux allows a socket path
    /// only about 108 bytes, and the temp path and file name must fit in that too. The folder does
    /// not exist yet, so a test that calls Listen first also shows that Listen creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"md-links-{Guid.NewGuid():N}"[..20], "run");
    /// <summary>
    /// The callback can run on another thread than the test, which is blocked in Send meanwhile, so
    /// the queue has to be a concurrent one.
    /// </summary>
    private readonly ConcurrentQueue<string> _received = new();

    private string SocketPath => LinkHandOver.SocketPath(_folder);

    /// <summary>
    /// Removes the parent "md-links-..." folder, not just "run". Directory.Delete throws when the
    /// folder is missing, so a test must have made it, directly or through Listen.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);

    // Each row: a link as a second launch gets it; the running instance receives it unchanged.
    [Theory]
    [InlineData("brindlepay://brindlelink?tok-1")]
    [InlineData("brindlepay://brindlelink?tok-1?more")]
    [InlineData("brindlepay://brindlelink?ünï ☺ $(rm -rf ~) `x` \"q\"")]
    [InlineData("brindlepay://brindlelink?")]
    [InlineData("")]
    public void A_second_launch_hands_its_link_to_the_running_instance(string link)
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);

        Assert.NotNull(listener);
        Assert.Equal(LinkDelivery.Taken, LinkHandOver.Send(SocketPath, link));
        Assert.Equal([link], _received);
    }

    [Fact]
    public void Only_the_user_can_reach_the_socket()
    {
        Directory.CreateDirectory(_folder);
        // Starts from an existing folder open to everybody (mode 777), so Listen has to tighten
        // what it finds; creating new folders with the right mode would not be enough.
        File.SetUnixFileMode(_folder, (UnixFileMode)0b111_111_111);

        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
    }

    [Fact]
    public void Without_a_running_instance_the_link_stays_with_the_new_launch()
    {
        // Neither the folder nor the socket exists here; Send must answer NoWindow instead of
        // throwing.
        Assert.Equal(LinkDelivery.NoWindow, LinkHandOver.Send(SocketPath, "brindlepay://brindlelink?tok-1"));
        // Opens and closes a listener at once, as an instance that exits normally would; closing
        // it has to take the socket file away.
        using (LinkHandOver.Listen(SocketPath, _received.Enqueue)) { }

        Assert.False(File.Exists(SocketPath));
        Assert.Equal(LinkDelivery.NoWindow, LinkHandOver.Send(SocketPath, "brindlepay://brindlelink?tok-1"));
        Assert.Empty(_received);
    }

    [Fact]
    public void A_socket_left_by_a_crashed_instance_is_replaced_and_a_live_one_is_kept()
    {
        Directory.CreateDirectory(_folder);
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            dead.Bind(new UnixDomainSocketEndPoint(SocketPath));

        using var first = LinkHandOver.Listen(SocketPath, _received.Enqueue);
        // Listen answers null when a live listener holds the path, and a using declaration accepts
        // null.
        using var second = LinkHandOver.Listen(SocketPath, _ => Assert.Fail("the second window takes no links"));

        Assert.NotNull(first);
        Assert.Null(second);
        // Sent after the refused second Listen, to show that the attempt did not unlink or take
        // over the first one's socket.
        Assert.Equal(LinkDelivery.Taken, LinkHandOver.Send(SocketPath, "brindlepay://brindlelink?tok-2"));
        Assert.Equal(["brindlepay://brindlelink?tok-2"], _received);
    }

    // Each row: a link's length in bytes, about the longest the window takes, and what becomes of it.
    public static TheoryData<int, LinkDelivery> Lengths => new()
    {
        { 9 * 1024, LinkDelivery.Taken },
        { LinkHandOver.MaxLinkBytes, LinkDelivery.Taken },
        { LinkHandOver.MaxLinkBytes + 1, LinkDelivery.TooLong },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_long_link_is_handed_over_whole_up_to_the_longest_the_window_takes(int bytes, LinkDelivery expected)
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);
        var link = LinkOf(bytes);

        Assert.Equal(expected, LinkHandOver.Send(SocketPath, link));
        // TooLong must also mean that nothing arrived, not a shortened link.
        Assert.Equal(expected == LinkDelivery.Taken ? [link] : [], _received);
    }

    [Fact]
    public void A_line_too_long_or_unfinished_is_not_taken()
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);

        // The first line breaks only the length rule, by one byte, and has its newline; the second
        // is short enough but lacks the newline that ends a line. Raw sockets are used so that the
        // listener itself has to refuse them, whatever Send checks.
        foreach (var line in new[] { LinkOf(LinkHandOver.MaxLinkBytes + 1) + "\n", "brindlepay://brindlelink?tok-3" })
        {
            using var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            raw.Connect(new UnixDomainSocketEndPoint(SocketPath));
            raw.Send(System.Text.Encoding.UTF8.GetBytes(line));
            // Ends only the sending direction: the listener sees the end of the input at once,
            // while the receiving side stays open for Dropped to read.
            raw.Shutdown(SocketShutdown.Send);
            Assert.True(Dropped(raw), $"a line of {line.Length} characters");
        }

        Assert.Empty(_received);
        // Two refused connections must leave the listener still serving.
        Assert.Equal(LinkDelivery.Taken, LinkHandOver.Send(SocketPath, "brindlepay://brindlelink?tok-4"));
    }

    [Fact]
    public void A_flood_of_silent_and_slow_connections_does_not_keep_a_second_launch_out()
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);
        var flood = new List<Socket>();
        try
        {
            for (var i = 0; i < 200; i++)
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Listed before Connect, so that the finally block disposes of it even when
                // Connect throws.
                flood.Add(socket);
                socket.Connect(new UnixDomainSocketEndPoint(SocketPath));
                // Half of them trickle a link that never ends, the rest say nothing.
                if (i % 2 == 0) socket.Send("brindlepay://brindlelink?"u8.ToArray());
            }

            // All 200 sockets are still open at this point, 100 of them with an unfinished line.
            Assert.Equal(LinkDelivery.Taken, LinkHandOver.Send(SocketPath, "brindlepay://brindlelink?tok-5"));
        }
        finally
        {
            foreach (var socket in flood) socket.Dispose();
        }
        Assert.Equal(["brindlepay://brindlelink?tok-5"], _received);
    }

    [Fact]
    public void A_connection_that_trickles_is_closed_at_its_deadline()
    {
        using var listener = LinkHandOver.Listen(SocketPath, _received.Enqueue);
        using var slow = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        slow.Connect(new UnixDomainSocketEndPoint(SocketPath));

        // A byte every 0.2 s keeps any per-read time-out from firing; only a deadline for the whole connection ends it.
        var closed = false;
        // 40 rounds of up to 0.2 s give the listener about 8 s to close the connection.
        for (var i = 0; i < 40 && !closed; i++)
        {
            try
            {
                slow.Send("x"u8.ToArray());
                // Poll counts in microseconds, so it waits up to 0.2 s. It reports readable for
                // data and for a close alike; only a Receive of 0 bytes means closed.
                closed = slow.Poll(200_000, SelectMode.SelectRead) && slow.Receive(new byte[1]) == 0;
            }
            catch (SocketException)
            {
                // Writing to a connection the listener has already closed throws, which is as good
                // a sign of the close as reading 0 bytes.
                closed = true;
            }
        }

        Assert.True(closed, "the connection was still open after 8 s of trickling");
        Assert.Empty(_received);
    }

    // Closed without the answer; a close that leaves part of the line unread resets the connection.
    private static bool Dropped(Socket raw)
    {
        // Receive blocks until a byte or a close comes; a byte would be an answer and gives false.
        // Socket errors other than a reset pass through and fail the test.
        try { return raw.Receive(new byte[1]) == 0; }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset) { return true; }
    }

    /// <summary>
    /// The prefix is 25 ASCII characters, so characters equal bytes: LinkOf(9216) adds 9191 times
    /// 'x'. Below 25 the count would be negative and the string constructor throws.
    /// </summary>
    private static string LinkOf(int bytes) => "brindlepay://brindlelink?" + new string('x', bytes - "brindlepay://brindlelink?".Length);
}
