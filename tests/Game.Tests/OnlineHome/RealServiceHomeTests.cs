/*
 * Plays a new player's first visit with a headless game and a running service instead of canned
 * answers, to check that both agree on sign-in, wallet, tickets, adverts and withdrawals. The
 * constructor starts the service, opens the sign-in screen and waits until the home is ready;
 * xunit makes a new instance for each test, so each goes through this first run again. The helpers
 * change the wallet directly in the service, so the game sees a change only after it reads again.
 */
using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Server.Testing;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Game.Tests.OnlineHome;

/// <summary>The online home against the real backend service, started in this process: a first run from the sign-in screen.</summary>
public sealed class RealServiceHomeTests : IDisposable
{
    private const string Device = "9b2e4c1d7a6f48e0b3c5d1e2f4a6b8c0";
    private readonly TestService _service = TestService.StartForGame();
    private readonly GameHost _game;
    private readonly List<string> _route = new();

    public RealServiceHomeTests()
    {
        _game = new GameHost(settings: new Dictionary<string, string?> { [GameSettings.BackendHost] = _service.Host },
            extraScenes: r => r.Add(HomeUIManager.CashMatchScene, () => Scenes.Kit.Ui.Canvas()));
        // The device id must be set before the sign-in scene opens, since the game signs in with
        // it and the helpers look the account up by it.
        _game.Platform.DeviceId = Device;
        _game.Random.Script(10, 16, 10);
        // Subscribed before Open so that the first scene is recorded too.
        _game.World.Scenes.SceneLoaded += _route.Add;
        _game.Open("Login_Scene");
        // A few frames let the device sign-in finish and the home load; 5.2 s then wait out its
        // loading bar.
        _game.Host.Frames(4);
        _game.Host.Advance(5.2);
    }

    public void Dispose()
    {
        _game.Dispose();
        // Dispose is synchronous, so the service's asynchronous shutdown is waited for here, after
        // the game that talks to it is gone.
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private HomeUIManager Home => HomeUIManager.Live!;
    // The game's world belongs to this thread, so the service is asked synchronously rather than awaited.
    private long BalancePaise => _service.BalancePaiseAsync(_service.UidOfDeviceAsync(Device).GetAwaiter().GetResult()!).GetAwaiter().GetResult();

    private void Deposit(decimal rupees) => _service.CreditAsync(_service.UidOfDevice(Device)!, rupees, CreditKind.Deposit).GetAwaiter().GetResult();

    private bool MarkPaid(string transaction) => _service.MarkWithdrawalAsync(transaction, paid: true).GetAwaiter().GetResult();

    [Fact]
    public void A_first_run_lands_on_the_home_with_the_starting_money_and_buys_a_match_ticket_that_costs_the_fee()
    {
        Assert.Equal(["Login_Scene", HomeUIManager.SceneName], _route);
        Assert.Equal("₹1000", Home.walletAmountHome!.Value);
        var cards = Home.slotsHolder!.Children.Select(c => c.GameObject.GetComponent<PlayGame>()!).ToList();
        Assert.Equal(["duel-10", "trio-20", "quad-25", "daily-100"], cards.Select(c => c.GameId));
        Assert.Equal((2, 10m, 5f), (cards[0].gameType, cards[0].poolVal, cards[0].gameTime));
        // Child 8 of a card holds the wait of a slot that is not open yet, so it stays hidden on
        // this one.
        Assert.False(cards[0].Transform.GetChild(8).GameObject.ActiveSelf);
        Assert.NotEqual("", Home.minMaxAmountWithdraw!.Value);
        Assert.Equal((100m, 10000m), (Home.minWithdrawal, Home.maxWithdrawal));

        _game.Host.Click(cards[0].Transform.GetChild(7).GameObject);
        // 12.5 s cover the 10.1 s of the search and the pause before the match scene.
        _game.Host.AdvanceJumping(12.5);

        Assert.Equal(HomeUIManager.CashMatchScene, _route[^1]);
        Assert.NotEqual("", GameManager.MatchId);
        Assert.Equal(("duel-10", 1), (GameManager.GameId, RestApiManager().lobbyAvatars.Count));
        // ₹1000 less the ₹10 fee is ₹990, or 99000 paise; the digits are grouped as rupees and
        // paise.
        Assert.Equal(990_00, BalancePaise);
    }

    [Fact]
    public void Every_banner_page_of_the_home_shows_an_advertisement_of_the_service_and_opens_its_link()
    {
        // A page the service sends no advertisement for would stay an empty card (the scene's rounded box) among the others.
        static bool Empty(Image banner) => banner.Sprite?.Name.StartsWith("box ", StringComparison.Ordinal) ?? true;
        // A banner with no sprite at all counts as empty too, so this waits until each page has a
        // picture; on failure the message lists what each page shows.
        Assert.True(_game.Host.RunUntil(() => !Home.adverstisements.Any(Empty), 5),
            "every banner page should get a picture: " + string.Join(", ", Home.adverstisements.Select(b => b.Sprite?.Name)));
        Assert.Equal(Home.adverstisements.Count, Home.advertisementsLink.Count);
        Assert.All(Home.advertisementsLink, link => Assert.StartsWith($"http://{_service.Host}:", link));
    }

    [Fact]
    public void A_withdrawal_goes_pending_shows_in_the_history_turns_paid_and_log_out_ends_the_session()
    {
        // The starting credit is promotional and cannot be withdrawn: the withdrawal comes out of a deposit.
        Deposit(1000);
        // The deposit came after the home read the wallet; opening the wallet page reads it again, as a player would.
        _game.Host.Click(_game.Host.Find("Wallet")!);
        _game.Host.Advance(3);
        Home.enterAmountWithdraw!.Value = "200";
        Home.enterUpiIdWithdraw!.Value = "asha.k@okbank";
        // The promotional ₹1000 alone would not allow this, so an enabled button also shows that
        // the deposit was read.
        Assert.True(Home.withdrawButton!.Interactable);

        Home.withdrawAmount();
        _game.Host.Frames(3);

        Assert.True(Home.successWithdrawal!.ActiveSelf);
        var transaction = Home.successTxnId!.Value;
        Assert.NotEqual("", transaction);
        // The deposit of ₹1000 less 200 withdrawn and 5 charged on top leaves ₹795; the
        // promotional credit is not counted.
        Assert.Equal("₹795", Home.availableAmountWithdraw!.Value);
        Assert.Equal(["WithdrawPendingRow"], History());
        Assert.True(MarkPaid(transaction));
        // History opens the list again, so the same withdrawal is read anew and its row changes
        // from pending to paid.
        Assert.Equal(["WithdrawPaidRow"], History());

        // Kept before logging out, which clears it; the last check needs it to search the log.
        var token = _game.Prefs.GetString("token");
        Home.LogOut();
        _game.Host.Frames(3);
        Assert.Equal("Login_Scene", _route[^1]);
        Assert.Equal("", _game.Prefs.GetString("token"));
        Assert.DoesNotContain(_game.Log.Messages, line => line.Contains(token));
    }

    private List<string> History()
    {
        Home.OpenWithdrawHistory();
        _game.Host.Frames(2);
        // Rows left from an earlier opening may still be listed as destroyed children, so they are
        // filtered out.
        return Home.withdrawHistoryHolder!.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).Select(g => g.Name).ToList();
    }

    private static Game.Backend.RestApiManager RestApiManager() => Game.Backend.RestApiManager.Instance!;
}
