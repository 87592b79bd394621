using System.Net;
using Marrowdice.Server.Api;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>The request limits: what they count, by which key, and that no flood of keys grows them.</summary>
public sealed class LimitTests : ServiceTest
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;

    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SignInPerMinute"] = "2",
        ["Server:SignInPerNetworkPerMinute"] = "3",
        ["Server:NewAccountsPerNetworkPerDay"] = "2",
        ["Server:WithdrawPerMinute"] = "2",
        ["Server:KnownProxies:0"] = "127.0.0.1",
    };

    // Mid-morning, so that no minute moved on by a test crosses into the next day.
    protected override DateTimeOffset? Start => new DateTimeOffset(2026, 6, 1, 10, 0, 0, TimeSpan.Zero);

    private Task<Reply> SignInFromAsync(string address, string deviceId) =>
        Client.SendAsync("/api/v1/auth/getdeviceId", Utf8($$"""{"deviceId":"{{deviceId}}"}"""), ("X-Forwarded-For", address));

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public async Task Sign_ins_are_limited_per_address_and_per_network_each_minute()
    {
        // Each step: the player's address (as the proxy forwards it), and whether the sign-in is let through.
        (string Address, bool Through)[] steps =
        [
            ("203.0.113.1", true), ("203.0.113.1", true), ("203.0.113.1", false), // the address's two
            ("203.0.113.2", true), ("203.0.113.3", false),                         // the /24's three
            ("198.51.100.1", true), ("2001:db8:0:1::1", true), ("2001:db8:0:1::1", true),
            ("2001:db8:0:ff::2", true), ("2001:db8:0:1ff::3", true), ("2001:db8:0:2::4", false), // the /56's three
            ("::ffff:203.0.113.9", false),                                         // the /24 again, written as IPv6
        ];
        var outcomes = new List<(string, bool)>();
        // The device id follows from the address, so a repeated address signs in to the account it
        // already has, and no network passes its two new accounts a day here.
        foreach (var (address, _) in steps) outcomes.Add((address, (await SignInFromAsync(address, "device-" + address)).Status == HttpStatusCode.OK));

        Assert.Equal(steps, outcomes);
        var refused = await SignInFromAsync("203.0.113.1", "device-203.0.113.1");
        Assert.Equal((HttpStatusCode.TooManyRequests, RequestLimits.TooMany), (refused.Status, refused.Message));
        // A whole window later, both the address's and the network's counts have lapsed.
        Service.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await SignInFromAsync("203.0.113.1", "device-203.0.113.1")).Status);
    }

    [Fact]
    public async Task A_network_makes_at_most_its_new_accounts_a_day_while_its_players_still_sign_in()
    {
        Assert.Equal(HttpStatusCode.OK, (await SignInFromAsync("203.0.113.1", "old-1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await SignInFromAsync("203.0.113.2", "old-2")).Status);
        // A new minute clears the sign-in counts but not the day's accounts. The three sign-ins
        // that follow from the /24 use up its minute exactly, two of them from one address, so one
        // more here would be refused for the wrong reason.
        Service.Clock.Advance(TimeSpan.FromMinutes(1));

        var third = await SignInFromAsync("203.0.113.1", "new-3");
        var neighbour = await SignInFromAsync("203.0.113.200", "new-4");
        var oldAgain = await SignInFromAsync("203.0.113.1", "old-1");
        var elsewhere = await SignInFromAsync("198.51.100.1", "new-5");

        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many new accounts from this network today; try again tomorrow"), (third.Status, third.Message));
        Assert.Equal(HttpStatusCode.TooManyRequests, neighbour.Status);
        Assert.Null(await Service.UidOfDeviceAsync("new-3"));
        Assert.Equal("user find successfully", oldAgain.Message);
        Assert.Equal("user find successfully", elsewhere.Message);
        Service.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("user find successfully", (await SignInFromAsync("203.0.113.1", "new-3")).Message);
    }

    private static readonly byte[] Withdrawal = Utf8("""{"amount":"1","paymentMethod":"aa@bb"}""");

    [Fact]
    public async Task A_flood_of_random_tokens_is_answered_by_the_token_check_and_counts_nowhere()
    {
        var (token, _) = await NewPlayerAsync();
        var limits = Service.Services.GetRequiredService<RequestLimits>();

        for (var i = 0; i < 2_000; i++)
        {
            // 11,250 random bytes make a token of 15,000 characters, so a table that kept such
            // keys would grow quickly.
            var forged = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(11_250));
            Assert.Equal("invalid/expired token", (await Client.SendAsync("/api/v1/member/withdraw", forged, Withdrawal)).Message);
        }

        Assert.Equal(0, limits.Withdrawals.Count);
        Assert.Equal(HttpStatusCode.OK, (await Client.SendAsync("/api/v1/member/withdraw", token, Withdrawal)).Status);
        // The genuine request is counted, which shows that the 0 above isn't just a table that is
        // never filled.
        Assert.Equal(1, limits.Withdrawals.Count);
    }

    // Each row: the header spelled another way than "Bearer TOKEN" (TOKEN stands for the token); the player's two a minute hold for it too.
    [Theory]
    [InlineData("Bearer  TOKEN")]
    [InlineData("Bearer \tTOKEN")]
    [InlineData("Bearer          TOKEN ")]
    public async Task Withdrawals_are_limited_per_player_however_the_header_is_written(string spelling)
    {
        var (token, _) = await NewPlayerAsync();
        var (other, _) = await NewPlayerAsync();
        var header = ("Authorization", spelling.Replace("TOKEN", token));

        var statuses = new List<HttpStatusCode>();
        // Plain and odd spellings are mixed: if the odd one had a count of its own, the third
        // request would pass.
        foreach (var headers in new[] { ("Authorization", "Bearer " + token), header, header, ("Authorization", "Bearer " + token) })
            statuses.Add((await Client.SendAsync("/api/v1/member/withdraw", Withdrawal, headers)).Status);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(HttpStatusCode.OK, (await Client.SendAsync("/api/v1/member/withdraw", other, Withdrawal)).Status);
    }

    [Fact]
    public void A_flood_of_new_keys_neither_grows_the_table_nor_frees_a_counted_key()
    {
        var clock = new FakeTimeProvider();
        var limit = new WindowLimit(3, TimeSpan.FromMinutes(1), clock, capacity: 1_000);
        for (var i = 0; i < 3; i++) Assert.True(limit.TryTake("counted"));

        // The key "counted" holds one of the 1,000 places, 999 new keys take the rest with one
        // request each, and the remaining 199,001 share a single count that lets three through.
        var flood = Enumerable.Range(0, 200_000).Count(i => limit.TryTake("flood-" + i));

        Assert.Equal(1_000, limit.Count);
        Assert.Equal(999 + 3, flood); // 999 keys found room, the rest shared one count of three
        Assert.False(limit.TryTake("counted"));
        // The table is full, so a new key falls to the shared count, which is used up.
        Assert.False(limit.TryTake("one-more-new-key"));
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(limit.TryTake("counted"));
        // The lapsed keys have been dropped, leaving the one just taken.
        Assert.Equal(1, limit.Count);
    }

    // Each row: an address; the network the limits count it in.
    public static TheoryData<string, string> NetworkRows => new()
    {
        { "203.0.113.77", "203.0.113.0/24" },
        { "::ffff:203.0.113.77", "203.0.113.0/24" },
        { "10.1.2.3", "10.1.2.0/24" },
        { "2001:db8:aaaa:bbff:1:2:3:4", "2001:db8:aaaa:bb00::/56" },
        { "2001:db8:aaaa:bb00::", "2001:db8:aaaa:bb00::/56" },
        { "::1", "::/56" },
    };

    /// <summary>
    /// A /56 keeps three full groups and the upper half of the fourth, so bbff becomes bb00; an
    /// IPv4 address written as IPv6 is counted as IPv4.
    /// </summary>
    [Theory]
    [MemberData(nameof(NetworkRows))]
    public void An_address_counts_in_its_24_or_56_network(string address, string network) =>
        Assert.Equal(network, Networks.Of(IPAddress.Parse(address)));

    // Each row: two addresses; whether the connection limit counts them as one host.
    public static TheoryData<string, string, bool> HostRows => new()
    {
        { "2001:db8:aaaa:bb01:1:2:3:4", "2001:db8:aaaa:bb01:ffff::9", true },
        { "2001:db8:aaaa:bb01::1", "2001:db8:aaaa:bb02::1", false },
        { "203.0.113.77", "::ffff:203.0.113.77", true },
        { "203.0.113.77", "203.0.113.78", false },
    };

    /// <summary>
    /// A /64 is the first four groups: bb01 on both sides is one host, bb01 and bb02 are two. IPv4
    /// addresses are compared whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostRows))]
    public void The_connection_limit_counts_an_IPv6_host_by_its_64(string first, string second, bool oneHost) =>
        Assert.Equal(oneHost, Networks.Host(IPAddress.Parse(first)).Equals(Networks.Host(IPAddress.Parse(second))));
}
