/*
 * Checks, with a counted reader and a hand-moved millisecond clock, that reachability is cached
 * for one second.
 */
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

public class DesktopNetworkTests
{
    [Fact]
    public void Reachability_is_read_at_once_and_then_at_most_once_a_second()
    {
        var up = false;
        var reads = 0;
        var now = 5_000L;
        var network = new DesktopNetwork(() => { reads++; return up; }, () => now);

        Assert.False(network.IsReachable);
        up = true;
        // At 999 ms the old answer stands; one more millisecond brings the second read.
        now += 999;
        Assert.False(network.IsReachable);
        now += 1;
        Assert.True(network.IsReachable);
        Assert.Equal(2, reads);
    }
}
