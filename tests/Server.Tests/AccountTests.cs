/*
 * Checks accounts over HTTP against a running service: sign-in by device, session tokens, refused
 * bodies, names and avatars, displayed balances and what reaches the log. xUnit builds a new
 * instance for each test case and the base class then starts a service on a fresh database, so no
 * case sees another's players or moved clock. Where a request could change the account, the test
 * reads the profile back, since the reply alone would not show what was stored. The tests sit in
 * an abstract class, which xUnit does not run by itself; the sealed subclasses inherit them and
 * choose the database.
 */
using System.Net;
using System.Text.Json.Nodes;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Tests;

public abstract class AccountTests : ServiceTest
{
    [Fact]
    public async Task A_device_signs_in_to_one_account_that_starts_with_the_play_money()
    {
        // The same device signs in twice and another one once: the first two tokens must lead to
        // one uId, the third to a different one.
        var first = await Client.SignInAsync("device-A");
        var again = await Client.SignInAsync("device-A");
        var other = await Client.SignInAsync("device-B");

        // Signing in again issues a new token rather than handing back the earlier one, and both
        // stay usable, as the profile reads below show.
        Assert.NotEqual(first, again);
        // A base64url character carries 6 bits, so 256 bits need 42.67 characters, which makes 43
        // without padding.
        Assert.Equal(43, first.Length); // 256 bits, base64url
        var (a, a2, b) = (await Client.ProfileAsync(first), await Client.ProfileAsync(again), await Client.ProfileAsync(other));
        Assert.Equal(a["uId"]!.GetValue<string>(), a2["uId"]!.GetValue<string>());
        Assert.NotEqual(a["uId"]!.GetValue<string>(), b["uId"]!.GetValue<string>());
        Assert.NotEqual(a["referredCode"]!.GetValue<string>(), b["referredCode"]!.GetValue<string>());
        Assert.Matches("^MD[0-9]{8}$", a["uId"]!.GetValue<string>());
        // The balance is the sum of its two parts, and the 1000 a new account holds is
        // promotional, so none of it is withdrawable yet.
        Assert.Equal((1000, 0, 1000), (a["balance"]!.GetValue<long>(), a["withdrawable"]!.GetValue<long>(), a["promotional"]!.GetValue<long>()));
        // The kind is checked apart from the values because a number sent as JSON text, such as
        // "1000", would be a different type to the client.
        foreach (var member in new[] { "avatar", "balance", "withdrawable", "promotional", "totalwinning", "totalgame", "winMatch" })
            Assert.Equal(System.Text.Json.JsonValueKind.Number, a[member]!.GetValueKind());
        Assert.Equal("", a["mobileNumber"]!.GetValue<string>());
    }

    // Each row: a path, a raw body (bytes, so it may be bad UTF-8), and the start of the 400's message; the body shapes the service must refuse.
    public static TheoryData<string, byte[], string> BadBodies => new()
    {
        { "/api/v1/auth/getdeviceId", Utf8("not json"), "The request body is not JSON" },
        { "/api/v1/auth/getdeviceId", Utf8(""), "The request body is not JSON" },
        { "/api/v1/auth/getdeviceId", Utf8("[\"x\"]"), "The request body must be a JSON object" },
        { "/api/v1/auth/getdeviceId", Utf8("{\"deviceId\":{\"a\":1}}"), "\"deviceId\" must be a text" },
        { "/api/v1/auth/getdeviceId", Utf8("{\"deviceId\":true}"), "\"deviceId\" must be a text" },
        { "/api/v1/auth/getdeviceId", Utf8("{}"), "\"deviceId\" is missing" },
        { "/api/v1/auth/getdeviceId", Utf8("{\"deviceId\":\"" + new string('x', 70_000) + "\"}"), "The request body is larger than 64 KiB" },
        { "/api/v1/member/getprofile", Utf8("[]"), "The request body must be a JSON object" },
        { "/api/v1/member/updateprofile", Utf8("{\"firstName\":null}"), "\"firstName\" must be a text" },
        { "/api/v1/member/withdraw", Utf8("{\"amount\":\"100\"}"), "\"paymentMethod\" is missing" },
        { "/api/v1/auth/getdeviceId", [.. Utf8("{\"deviceId\":\"ab"), 0xC3, 0x28, .. Utf8("\"}")], "The request body holds text that is not valid Unicode" },
        { "/api/v1/auth/getdeviceId", [.. Utf8("{\"deviceId\":\""), 0xED, 0xA0, 0x80, .. Utf8("\"}")], "The request body holds text that is not valid Unicode" },
        { "/api/v1/auth/getdeviceId", Utf8("{\"deviceId\":\"a\\ud800b\"}"), "The request body holds text that is not valid Unicode" },
        { "/api/v1/member/updateprofile", Utf8("{\"firstName\":\"\\udc00\"}"), "The request body holds text that is not valid Unicode" },
        { "/api/v1/member/updateprofile", Utf8("{\"\\ud83d\":\"x\",\"firstName\":\"A\"}"), "The request body holds text that is not valid Unicode" },
    };

    /// <summary>
    /// Gives bytes rather than a string so that rows can splice in sequences such as 0xC3 0x28,
    /// which encoding a string could not produce.
    /// </summary>
    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// A live token goes with every row, including the sign-in ones, so the body is what gets
    /// refused and not the session.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_the_endpoint_does_not_take_gets_a_400_that_says_why_and_stores_nothing(string path, byte[] body, string message)
    {
        var (token, uid) = await NewPlayerAsync();

        var reply = await Client.SendAsync(path, token, body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.StartsWith(message, reply.Message);
        // The token must still open the same account under its first name. The row that pairs a
        // broken member name with "firstName":"A" would show here if the service stored the good
        // half of a refused body.
        var profile = await Client.ProfileAsync(token);
        Assert.Equal(uid, profile["uId"]!.GetValue<string>());
        Assert.StartsWith("Player ", profile["firstName"]!.GetValue<string>());
    }

    [Fact]
    public async Task Member_requests_need_a_live_token_of_their_own_player()
    {
        var (token, _) = await NewPlayerAsync();
        var (other, otherUid) = await NewPlayerAsync();

        // The last value is a live token with one character added, which must not pass on the
        // strength of its matching start.
        foreach (var bad in new[] { null, "", "not-a-token", token + "x" })
            Assert.Equal("invalid/expired token", (await Client.MemberAsync("getprofile", bad)).Message);
        // The token is checked before the body: "[]" with a live token gets a 400 about the JSON
        // object, but with a bad token only the token message.
        Assert.Equal("invalid/expired token", (await Client.SendAsync("/api/v1/member/getprofile", "not-a-token", "[]")).Message);
        Assert.Equal(otherUid, (await Client.ProfileAsync(other))["uId"]!.GetValue<string>());

        // The service's clock moves only when the test advances it, so the limit can be hit
        // exactly: one second short of 30 days the token works, at 30 days it is refused. The
        // successful call in between also shows that using a token does not prolong it.
        Service.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.Equal("uiinfo get successfully", (await Client.MemberAsync("getuiinfo", token)).Message);
        Service.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await Client.MemberAsync("getuiinfo", token);
        // A refused token comes back as HTTP 200 with the reason in the message, unlike a refused
        // body, which is a 400.
        Assert.Equal((HttpStatusCode.OK, "invalid/expired token"), (expired.Status, expired.Message));
    }

    [Fact]
    public async Task A_revoked_session_is_refused_while_a_new_sign_in_works()
    {
        var (token, uid) = await NewPlayerAsync("device-R");
        // Revokes through the running service's own Sessions object, so the next request meets the
        // change in the same process.
        var sessions = (Marrowdice.Server.Accounts.Sessions)Service.Services.GetService(typeof(Marrowdice.Server.Accounts.Sessions))!;

        // The result counts the sessions ended: this player signed in once, hence 1.
        Assert.Equal(1, await sessions.RevokeAllAsync(uid));

        Assert.Equal("invalid/expired token", (await Client.MemberAsync("getprofile", token)).Message);
        // Revoking ends sessions and not the account, so the same device gets its old uId back.
        Assert.Equal(uid, (await Client.ProfileAsync(await Client.SignInAsync("device-R")))["uId"]!.GetValue<string>());
    }

    // Each row: a name as typed; the name stored after it (none: refused with that message).
    public static TheoryData<string, string?, string> Names => new()
    {
        { "Asha", "Asha", "User Profile updated successfully" },
        { "  Asha K  ", "Asha K", "User Profile updated successfully" },
        { new string('n', 20), new string('n', 20), "User Profile updated successfully" },
        { "नमस्ते दुनिया", "नमस्ते दुनिया", "User Profile updated successfully" },
        { new string('n', 21), null, "Name must be 1 to 20 characters" },
        { "   ", null, "Name must be 1 to 20 characters" },
        { "", null, "Name must be 1 to 20 characters" },
        { "As\u0007ha", null, "Name must not contain control characters" },
        { "As\nha", null, "Name must not contain control characters" },
        { "As\u200Bha", null, "Name must not contain control characters" },
        { "As\u200Dha", null, "Name must not contain control characters" },
        { "Asha\u200D", null, "Name must not contain control characters" },
        { "Asha \U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", "Asha \U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", "User Profile updated successfully" },
        { "\U0001F3F3\uFE0F\u200D\U0001F308 \U0001F469\U0001F3FD\u200D\U0001F4BB", "\U0001F3F3\uFE0F\u200D\U0001F308 \U0001F469\U0001F3FD\u200D\U0001F4BB", "User Profile updated successfully" },
        { "a" + new string('\u0301', 10_000), null, "Name is too long" },
        { "a" + new string('\u0301', 130), null, "Name is too long" },
        { string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", 6)), null, "Name is too long" },
    };

    /// <summary>
    /// Length is judged after trimming, so three spaces count as an empty name. A second limit
    /// catches names with few visible characters but much text, such as one letter under 130
    /// combining marks. A zero-width joiner is refused between or after letters but kept inside an
    /// emoji sequence.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_new_name_is_trimmed_and_checked(string typed, string? stored, string message)
    {
        var (token, _) = await NewPlayerAsync();
        // The name given at sign-up is read first, because a refused row must leave exactly that
        // one in place.
        var before = (await Client.ProfileAsync(token))["firstName"]!.GetValue<string>();

        var reply = await Client.MemberAsync("updateprofile", token, new { firstName = typed });

        Assert.Equal(message, reply.Message);
        Assert.Equal(stored ?? before, (await Client.ProfileAsync(token))["firstName"]!.GetValue<string>());
    }

    // Each row: an avatar number as sent; whether it is taken (the client has pictures 0 to 7).
    public static TheoryData<string, bool> Avatars => new()
    {
        { "0", true }, { "7", true }, { "8", false }, { "-1", false }, { "2.5", false }, { "x", false }, { "99999999999", false },
    };

    /// <summary>
    /// The number travels as text, so the rows also cover a fraction, a word and 99999999999, which
    /// is beyond the range of an int.
    /// </summary>
    [Theory]
    [MemberData(nameof(Avatars))]
    public async Task An_avatar_must_index_the_clients_pictures(string avatar, bool taken)
    {
        var (token, _) = await NewPlayerAsync();

        var reply = await Client.MemberAsync("updateavatar", token, new { avatar });

        Assert.Equal(taken ? "avatar updated successfully" : "Avatar must be a number from 0 to 7", reply.Message);
        // A new player has avatar 0, so a refused value must leave 0. The text is parsed only for
        // rows that are taken, as "x" or "2.5" would throw.
        Assert.Equal(taken ? int.Parse(avatar) : 0, (await Client.ProfileAsync(token))["avatar"]!.GetValue<int>());
    }

    /// <summary>
    /// Amounts are kept in hundredths of a rupee and each shown figure is rounded down by itself.
    /// The parts become 99 and 100,099, shown as 0 and 1000, while their sum of 100,198 is shown as
    /// 1001, so the shown parts need not add up to the shown balance.
    /// </summary>
    [Fact]
    public async Task The_profile_shows_the_wallet_and_its_two_parts_in_whole_rupees_rounded_down()
    {
        var (token, uid) = await NewPlayerAsync();

        await Service.CreditAsync(uid, 0.99m);
        await Service.CreditAsync(uid, 0.99m, CreditKind.Deposit);

        Assert.Equal(new WalletBalance(99, 100_099), await Service.BalancesAsync(uid));
        var profile = await Client.ProfileAsync(token);
        Assert.Equal((1001, 0, 1000), (profile["balance"]!.GetValue<long>(), profile["withdrawable"]!.GetValue<long>(), profile["promotional"]!.GetValue<long>()));
    }

    [Fact]
    public async Task The_log_holds_no_token_and_no_device_identifier()
    {
        var token = await Client.SignInAsync("device-secret-7f3a");
        await Client.ProfileAsync(token);
        await Client.MemberAsync("withdraw", token, new { amount = "100", paymentMethod = "asha@upi" });

        var log = ServiceLog();
        // Proves first that the sign-in was logged; with an empty log the absence checks below
        // would pass without testing anything.
        Assert.Contains("signed in by device", log);
        Assert.DoesNotContain("device-secret-7f3a", log);
        Assert.DoesNotContain(token, log);
        Assert.DoesNotContain("asha@upi", log);
    }
}

/// <summary>
/// Runs the inherited tests on a SQLite file in the service's own data folder.
/// </summary>
public sealed class SqliteAccountTests : AccountTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

/// <summary>
/// Runs the inherited tests on PostgreSQL, with a new database for each case that is dropped once
/// its service has stopped; it needs the shared PostgreSQL server to be available.
/// </summary>
public sealed class PostgresAccountTests : AccountTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
