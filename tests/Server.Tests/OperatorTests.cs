/*
 * Runs the server's operator commands against the data of a running test service and checks their
 * exit codes, what they print and what the service reports afterwards. RunAsync adds the service's
 * own folders to each command line, so command and service work on the same database. A test then
 * looks at the effect from the other side, through the client's replies or the wallet's balances.
 * The rate limit test runs no command; it starts a second service with limits low enough to reach.
 */
using System.Net;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Tests;

public sealed class OperatorTests : ServiceTest
{
    /// <summary>
    /// With SQLite the database is a file in the data folder, so naming that folder is enough for a
    /// command to reach this service's players and matches.
    /// </summary>
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;

    private Task<(int Exit, string Output, string Errors)> RunAsync(params string[] args) =>
        ServiceProcess.RunAsync([.. args, $"--Server:DataFolder={Service.DataFolder}", $"--Server:LogFolder={Path.Combine(Service.DataFolder, "logs")}"]);

    [Fact]
    public async Task The_replay_of_a_match_tells_its_seats_every_roll_by_index_the_result_and_the_dice_check()
    {
        var (token, _) = await NewPlayerAsync();
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync("duel-10");
        await script.PlayAsync();
        script.Wait();
        var data = (await script.StateAsync()).Data!;
        // The rolls keep the order of the events, so a roll's position in this list is the index
        // the replay prints for it.
        var rolls = data["events"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "rolled").Select(e => e!["value"]!.GetValue<int>()).ToList();

        var (exit, output, _) = await RunAsync("replay", "--match", script.MatchId);

        Assert.Equal(0, exit);
        foreach (var seat in script.Joined["seats"]!.AsArray()) Assert.Contains(seat!["uId"]!.GetValue<string>(), output);
        // The colon after the index and the line break after the value pin both: #1 cannot match
        // #10, nor a roll of 1 a longer number.
        for (var i = 0; i < rolls.Count; i++) Assert.Matches($@"seat \d roll #{i}: {rolls[i]}\n", output);
        // Builds the result line from the state the player sees: first place in seat 2 with a
        // prize of 18 reads "1. seat 2 ₹18", and the places are joined by commas.
        var places = string.Join(", ", data["state"]!["places"]!.AsArray().Select(p => $"{p!["place"]}. seat {p["seat"]} ₹{p["prize"]}"));
        Assert.Contains($": {places}\n", output);
        Assert.Contains($"Dice check: all {rolls.Count} rolls are HMAC-SHA256(seed, \"{LiveScript.ClientSeed}:{script.MatchId}:i\"); seed {data["seed"]}", output);
        Assert.Equal(1, (await RunAsync("replay", "--match", "nothing")).Exit);
    }

    [Fact]
    public async Task The_operator_credits_wallets_lists_pending_withdrawals_and_marks_them()
    {
        var (token, uid) = await NewPlayerAsync();

        // A new player holds ₹1000 of promotional credit, so 12.5 more makes 1012.5. Without
        // --kind the credit is promotional and adds nothing to the withdrawable part.
        var credit = await RunAsync("credit", "--player", uid, "--amount", "12.5");
        Assert.Equal((0, $"Credited ₹12.5 to {uid} as promotional credit; balance ₹1012.5 (₹0 withdrawable, ₹1012.5 promotional).\n"),
            (credit.Exit, credit.Output));
        // A deposit is withdrawable: 1012.5 + 205 = 1217.5 in all. The 205 equals the ₹200
        // withdrawn next plus the ₹5 fee that the list shows.
        var deposit = await RunAsync("credit", "--player", uid, "--amount", "205", "--kind", "deposit");
        Assert.Equal((0, $"Credited ₹205 to {uid} as a deposit; balance ₹1217.5 (₹205 withdrawable, ₹1012.5 promotional).\n"),
            (deposit.Exit, deposit.Output));
        var transaction = (await Client.MemberAsync("withdraw", token, new { amount = "200", paymentMethod = "asha@bank" })).Data!["transactionId"]!.GetValue<string>();

        var list = await RunAsync("withdrawals");
        Assert.Contains($"{transaction}  {uid}  ₹200 (fee ₹5)  asha@bank", list.Output);
        Assert.Equal(0, (await RunAsync("fail", "--transaction", transaction)).Exit);
        // Failing the withdrawal leaves the wallet as it was before the request, here in paise:
        // ₹205 withdrawable and ₹1012.5 promotional.
        Assert.Equal(new WalletBalance(20_500, 101_250), await Service.BalancesAsync(uid));
        // A withdrawal is settled once: after fail it is no longer pending, so pay finds nothing
        // and exits with 1.
        var again = await RunAsync("pay", "--transaction", transaction);
        Assert.Equal((1, $"No pending withdrawal has the transaction id {transaction}.\n"), (again.Exit, again.Errors));
        Assert.Equal("No pending withdrawals.\n", (await RunAsync("withdrawals")).Output);
    }

    /// <summary>
    /// The attribute tells the platform analyzer that the Unix file mode calls below are meant for
    /// Linux.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task The_operator_ends_a_players_sessions_and_the_data_stays_readable_by_the_service_only()
    {
        var (token, uid) = await NewPlayerAsync();

        var revoked = await RunAsync("revoke", "--player", uid);

        Assert.Equal((0, $"Ended 1 sessions of {uid}.\n"), (revoked.Exit, revoked.Output));
        Assert.Equal("invalid/expired token", (await Client.MemberAsync("getprofile", token)).Message);
        Assert.Equal(1, (await RunAsync("revoke", "--player", "MD00000000")).Exit);
        // The folder does not exist yet, so the command has to create it, and the mode read below
        // is the one it was created with. RunAsync would add the service's own folders, so the
        // process is started directly.
        var fresh = Path.Combine(Service.DataFolder, "fresh");
        await ServiceProcess.RunAsync("withdrawals", $"--Server:DataFolder={fresh}/data", $"--Server:LogFolder={fresh}/logs");
        var userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        // Compared for equality, so one permission bit for the group or for others fails the test.
        Assert.Equal(userOnly, File.GetUnixFileMode(Path.Combine(fresh, "data")));
        Assert.True(File.Exists(Path.Combine(fresh, "data", "marrowdice.db")));
    }

    // Each row: the arguments of a credit that cannot be made (or a mistyped command); its exit code and what it says on standard error.
    public static TheoryData<string[], int, string> BadCredits => new()
    {
        { ["credit", "--player", "MD00000000", "--amount", "5"], 1, "No player has the uId MD00000000." },
        { ["credit", "--player", "MD00000000", "--amount", "0"], 2, "The amount must be above 0" },
        { ["credit", "--player", "MD00000000", "--amount", "1.005"], 2, "The amount must be above 0" },
        { ["credit", "--player", "MD00000000", "--amount", "79228162514264337593543950335"], 2, "The amount must be above 0" },
        { ["credit", "--player", "MD00000000", "--amount", "5", "--kind", "bonus"], 1, "Argument 'bonus' not recognized" },
        { ["credit", "--amount", "5"], 1, "Option '--player' is required." },
        { ["credti", "--player", "MD00000000", "--amount", "5"], 2, "unknown command or argument \"credti\"" },
    };

    /// <summary>
    /// The amounts 0, 1.005 (three places that count) and decimal's largest value end in the same
    /// message and exit code 2, while an unknown player ends in 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCredits))]
    public async Task A_credit_that_cannot_be_made_says_why_and_changes_nothing(string[] args, int exit, string error)
    {
        var (_, uid) = await NewPlayerAsync();

        var run = await RunAsync(args);

        Assert.Equal(exit, run.Exit);
        Assert.Contains(error, run.Errors);
        // The player made above still has just the opening ₹1000, so no refused command credited
        // this wallet.
        Assert.Equal(new WalletBalance(0, 100_000), await Service.BalancesAsync(uid));
    }

    [Fact]
    public async Task Sign_ins_and_withdrawals_are_rate_limited_with_a_json_message()
    {
        await using var service = await TestService.StartAsync(new TestServiceOptions
        {
            Port = 0,
            Settings = new Dictionary<string, string?> { ["Server:SignInPerMinute"] = "3", ["Server:WithdrawPerMinute"] = "2" },
        });
        using var client = new ServiceClient(service.CreateClient());
        var token = await client.SignInAsync("limited");
        await client.SignInAsync("limited");
        // The third sign-in comes from another device, so "limited" has signed in only twice when
        // its next try is refused: the limit of 3 is not counted per device.
        await client.SignInAsync("other");

        var refused = await client.AuthAsync("getdeviceId", new { deviceId = "limited" });
        var withdrawals = new List<Reply>();
        for (var i = 0; i < 3; i++) withdrawals.Add(await client.MemberAsync("withdraw", token, new { amount = "1", paymentMethod = "aa@bb" }));

        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many requests; try again in a minute"), (refused.Status, refused.Message));
        // Only the status is compared: OK means the request got past the limit of 2, whatever the
        // wallet answered.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], withdrawals.Select(w => w.Status));
        // The same token still reads its profile, so a used-up withdrawal limit does not block
        // other requests.
        Assert.Equal("user data get successfully", (await client.MemberAsync("getprofile", token)).Message);
    }
}
