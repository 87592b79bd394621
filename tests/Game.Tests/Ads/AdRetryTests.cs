using Marrowdice.Game.Ads.Sdk;

namespace Marrowdice.Game.Tests.Ads;

public class AdRetryTests
{
    // Scripts of load outcomes ('F' fails, 'S' succeeds) and the waits before each reload that a failure causes.
    public static TheoryData<AdFormat, string, double[]> Scripts => new()
    {
        // Four failures, a success, one more failure: the count starts again after the success.
        { AdFormat.Interstitial, "FFFFSF", [2, 4, 8, 16, 2] },
        { AdFormat.Rewarded, "FFFFSF", [2, 4, 8, 16, 2] },
        // Past six failures in a row every wait stays at 64 seconds.
        { AdFormat.Interstitial, "FFFFFFFFF", [2, 4, 8, 16, 32, 64, 64, 64, 64] },
        { AdFormat.Rewarded, "FFFFFFFFF", [2, 4, 8, 16, 32, 64, 64, 64, 64] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_failed_load_is_retried_after_a_doubling_wait(AdFormat format, string script, double[] waits)
    {
        using var bench = new AdBench(() => new ScriptedAdNetwork());
        bench.ScriptedReady();
        var net = bench.Scripted;
        var load = $"Load {format} ";
        var seen = new List<double>();

        foreach (var outcome in script)
        {
            if (outcome == 'S')
            {
                net.LoadSucceeds(format);
                bench.Host.Frame();
                continue;
            }
            var loads = net.TimesOf(load).Count;
            net.LoadFails(format);
            bench.Host.Frame();
            var failedAt = net.TimesOf($"Notified {format}")[^1];
            Assert.True(bench.JumpUntil(() => net.TimesOf(load).Count > loads, 100), "a reload should follow");
            seen.Add(Math.Round(net.TimesOf(load)[^1] - failedAt, 6));
        }

        Assert.Equal(waits, seen);
    }
}
