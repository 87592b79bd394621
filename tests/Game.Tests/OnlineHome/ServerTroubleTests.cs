/*
 * Runs the online home against a loopback service whose profile or configuration read goes wrong,
 * and checks what the player still sees. A changed answer has no effect until the home asks again,
 * so the main test forces a read with a retry and then runs frames for the answer to arrive. A
 * status of 200 is no success by itself: a body of the wrong shape must lead to the same notice as
 * a 500.
 */
using Marrowdice.Game.Home;
using static Marrowdice.Game.Tests.OnlineHome.OnlineHome;

namespace Marrowdice.Game.Tests.OnlineHome;

public class ServerTroubleTests
{
    // Each row: the read that goes wrong, and how (HTTP status, body).
    public static TheoryData<string, int, string> Failures => new()
    {
        { "getprofile", 500, "{}" },
        { "getprofile", 200, "<html>busy</html>" },
        { "getprofile", 200, """{"message":"user data get successfully","data":{"firstName":"X"}}""" },
        { "getprofile", 200, """{"message":"user data get successfully","data":[{"firstName":"X","balance":"lots"}]}""" },
        { "getprofile", 200, """{"message":"database is down"}""" },
        { "getuiinfo", 500, "{}" },
        { "getuiinfo", 200, "not json" },
        { "getuiinfo", 200, """{"message":"database is down"}""" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_read_keeps_the_last_good_values_says_so_and_a_retry_recovers(string read, int status, string body)
    {
        using var home = new OnlineHome();
        home.Host.Advance(5.2);
        var notice = home.Home.serverNotice!;
        Assert.False(notice.ActiveSelf);
        // Just this one read is spoiled. The other goes on answering well, and its success must
        // not hide the notice.
        home.Server.Answer(Member + read, body, status);

        home.Home.RetryServer();
        home.Host.Frames(2);

        Assert.True(notice.ActiveSelf);
        Assert.Equal("Could not reach the server. What you see may be out of date.", notice.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(("Asha", "₹1250"), (home.Label("UserNameHome").Value, home.Label("WalletAmountHome").Value));
        Assert.Equal("s1", Assert.Single(home.Cards).GetComponent<PlayGame>()!.GameId);

        // Both reads get good answers, as either may be the one that failed. ₹900 and s2 differ
        // from ₹1250 and s1, so old values cannot pass for fresh ones.
        home.Server.Answer(Member + "getprofile", Profile(balance: 900)).Answer(Member + "getuiinfo", UiInfo(Slot(id: "s2")));
        home.Host.Click(home.Find("RetryButton"));
        home.Host.Frames(2);

        Assert.False(notice.ActiveSelf);
        Assert.Equal("₹900", home.Label("WalletAmountHome").Value);
        Assert.Equal("s2", Assert.Single(home.Cards).GetComponent<PlayGame>()!.GameId);
    }

    [Fact]
    public void A_first_read_that_fails_shows_the_wallet_as_unknown_not_as_0()
    {
        // No good value was read before, so there is none to keep, and ₹0 would tell the player
        // that the wallet is empty.
        using var home = new OnlineHome(profile: "{}", answers: s => s.Answer(Member + "getprofile", "{}", 500));

        Assert.Equal("₹—", home.Label("WalletAmountHome").Value);
        Assert.True(home.Home.serverNotice!.ActiveSelf);
    }
}
