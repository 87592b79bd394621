/*
 * Checks how DesktopNetwork decides that the backend can be reached from the kinds and states of
 * the network interfaces. The interface list and the millisecond clock are passed in as delegates,
 * so the tests choose the machine and the time without touching real hardware. One test covers how
 * long an answer is held, the other the rule for each backend host.
 */
using System.Net.NetworkInformation;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

public class DesktopNetworkTests
{
    private static readonly NetworkLink Loopback = new(NetworkInterfaceType.Loopback, OperationalStatus.Up);
    private static readonly NetworkLink Wired = new(NetworkInterfaceType.Ethernet, OperationalStatus.Up);
    private static readonly NetworkLink WiredDown = new(NetworkInterfaceType.Ethernet, OperationalStatus.Down);

    [Fact]
    public void Reachability_is_read_at_once_and_then_at_most_once_a_second()
    {
        NetworkLink[] links = [WiredDown];
        var reads = 0;
        var now = 5_000L;
        // The delegates capture the local variables, so assigning links or now later changes what
        // the same instance sees.
        var network = new DesktopNetwork("10.0.0.5", () => { reads++; return links; }, () => now);

        Assert.False(network.IsReachable);
        links = [Wired];
        // At 5,999 the first answer is 999 ms old and still stands, although a wired link is up.
        // One millisecond later it is a full second old, so the list is read again.
        now += 999;
        Assert.False(network.IsReachable);
        now += 1;
        Assert.True(network.IsReachable);
        // The second call was answered without a read; the two reads fall at 5,000 and 6,000.
        Assert.Equal(2, reads);
    }

    // The interfaces that are up and where the backend is -> reachable: loopback reaches a backend on this machine only.
    public static TheoryData<NetworkLink[], string, bool> Machines => new()
    {
        { [Loopback], "127.0.0.1", true },
        { [Loopback], "::1", true },
        { [Loopback], "[::1]", true },
        { [Loopback], "localhost", true },
        { [Loopback], "127.0.0.200", true },
        { [Loopback], "10.0.0.5", false },
        { [Loopback], "play.example.org", false },
        { [Loopback, WiredDown], "play.example.org", false },
        { [Loopback, Wired], "play.example.org", true },
        { [], "127.0.0.1", false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_backend_on_this_machine_is_reachable_over_loopback_alone(NetworkLink[] links, string backendHost, bool reachable)
    {
        Assert.Equal(reachable, new DesktopNetwork(backendHost, () => links, () => 0).IsReachable);
    }
}
