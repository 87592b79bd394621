using Marrowdice.Game.LiveMatch;
using Marrowdice.Engine.Routines;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    public const string CashMatchScene = "OnlineGameScene";

    private const float SearchTick = 0.1f;
    private const float FoundWait = 2;
    // How long a short message of the home stays on screen.
    private const float ResponseSeconds = 3;

    private Coroutine? _matchStart;

    // The search runs behind the interstitial of the play button; the match waits until the player has closed it,
    // since its clock and turn countdown would run out unseen under the card.
    private bool _interstitialOnScreen;

    /// <summary>True from the opening of a lobby until it closes or its match has been asked for.</summary>
    public bool IsLobbyOpen =>
        (lobby2Player.IsAlive() && lobby2Player.ActiveSelf) || (lobby4Player.IsAlive() && lobby4Player.ActiveSelf)
        || lobbyCoroutine is { IsRunning: true } || _matchStart is { IsRunning: true };

    /// <summary>Opens the lobby panel for the configured seats, with the entry fee and the prizes, and starts the search.</summary>
    public void OpenLobby()
    {
        var two = GameManager.GameType == 2;
        lobby2Player?.SetActive(two);
        lobby4Player?.SetActive(!two);
        var fee = Money.Rupees(GameManager.PoolValue);
        if (two)
        {
            Write(lobby2Bet, fee);
            Write(lobby21stPrize, "1st prize: " + Money.Rupees(Prize(0)));
            Write(lobby22ndPrize, "2nd prize: " + Money.Rupees(Prize(1)));
        }
        else
        {
            Write(lobby4Bet, fee);
            Write(lobby41stPrize, "1st prize: " + Money.Rupees(Prize(0)));
            Write(lobby42ndPrize, "2nd prize: " + Money.Rupees(Prize(1)));
            Write(lobby43rdPrize, "3rd prize: " + Money.Rupees(Prize(2)));
            Write(lobby44thPrize, "4th prize: " + Money.Rupees(Prize(3)));
        }
        ShowOpponentSlots(two ? avatarOpponnentsTwoPlayer : avatarOpponnentsFourPlayer, GameManager.GameType - 1);
        ShowLobbyClose(true);
        lobbyCoroutine = StartCoroutine(slowDownThePlayerFinding());
    }

    /// <summary>The lobby's close button: the player gives the search up before the ticket is bought, so nothing is paid.</summary>
    public void GiveUpSearch()
    {
        if (lobbyCoroutine is not null) StopCoroutine(lobbyCoroutine);
        if (_matchStart is not null) StopCoroutine(_matchStart);
        CloseLobby();
    }

    private void ShowLobbyClose(bool shown)
    {
        foreach (var button in lobbyCloseButtons)
            if (button.IsAlive()) button.SetActive(shown);
    }

    // A three-seat match opens the four-seat panel; the player sees only as many opponents as the match will have
    // (the slot left over still settles, as the match expects one lobby avatar per slot), in a row centred on the
    // panel as the whole row is, one pitch apart.
    private static void ShowOpponentSlots(List<GameObject> slots, int opponents)
    {
        var frames = slots.Select(s => s.IsAlive() ? s.Transform.Parent : null).ToList();
        if (frames.Any(f => f is null)) return;
        var shown = Math.Clamp(opponents, 1, frames.Count);
        for (var i = 0; i < frames.Count; i++) frames[i]!.GameObject.SetActive(i < shown);
        if (frames.Count < 2) return;
        var pitch = frames[1]!.AnchoredPosition.X - frames[0]!.AnchoredPosition.X;
        for (var i = 0; i < shown; i++)
            frames[i]!.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * pitch, frames[i]!.AnchoredPosition.Y);
    }

    /// <summary>
    /// The opponent search: 10 to 15 seconds of ticks in which every opponent slot shows one drawn picture and
    /// spins ever slower; then each slot settles on a picture of its own, which the match takes from the lobby avatars.
    /// </summary>
    public IEnumerator slowDownThePlayerFinding()
    {
        var slots = GameManager.GameType == 2 ? avatarOpponnentsTwoPlayer : avatarOpponnentsFourPlayer;
        var avatars = RestApiManager.Exists ? RestApiManager.Instance!.avatars : [];
        var count = 0;
        float lobbyTime = Rng.Range(10, 16);
        var timeScale = 1f;
        while (true)
        {
            yield return new WaitForSeconds(SearchTick);
            if (lobbyTime < 1) break;
            var shown = Rng.Range(0, avatars.Length);
            foreach (var slot in slots)
            {
                Show(slot, avatars, shown);
                if (slot.GetComponent<Animator>() is { } spin) spin.Speed = timeScale;
            }
            timeScale -= 0.01f;
            if (++count == 10)
            {
                lobbyTime -= 1;
                count = 0;
            }
        }
        var chosen = RestApiManager.Exists ? RestApiManager.Instance!.lobbyAvatars : [];
        chosen.Clear();
        foreach (var slot in slots)
        {
            var avatar = Rng.Range(0, avatars.Length);
            Show(slot, avatars, avatar);
            slot.GetComponent<Animator>()?.Stop();
            slot.Transform.LocalPosition = Vector3.Zero;
            chosen.Add(avatar);
        }
        _matchStart = StartCoroutine(startGame());
    }

    /// <summary>
    /// The match start: after a moment on the opponents found, the ticket is bought; with it the cash match loads,
    /// and a refusal closes the lobby and says why.
    /// </summary>
    public IEnumerator startGame()
    {
        yield return new WaitForSeconds(FoundWait);
        yield return new WaitUntil(() => !_interstitialOnScreen);
        // Once the ticket is asked for, the fee may be paid: the lobby can no longer be given up.
        ShowLobbyClose(false);
        JoinedMatch? match = null;
        string? refusal = null;
        if (RestApiManager.Instance is { } api) yield return api.joinMatch(GameManager.GameId, joined => match = joined, reason => refusal = reason);
        if (match is null)
        {
            CloseLobby();
            Debug.Log($"No match: {refusal}");
            if (responsePanel.IsAlive() && RestApiManager.Instance is { } shower)
                StartCoroutine(shower.ShowResponse(responsePanel, refusal ?? RestApiManager.JoinUnreachable, ResponseSeconds, true));
            yield break;
        }
        GameManager.SetUp(MatchKind.Cash);
        GameManager.MatchId = match.MatchId;
        PlayServiceMatch(match);
        if (match.Live && RestApiManager.Instance is { } player) KeptMatch.Of(match, player.playerInfo.uId).Keep();
        SceneManager.LoadScene(CashMatchScene);
    }

    /// <summary>The cash match follows the service that decides it; one that only sold a ticket leaves it to the scene.</summary>
    public static void PlayServiceMatch(JoinedMatch match)
    {
        if (!match.Live) return;
        GameManager.SeatFaces = match.Seats;
        var setup = Scenes.SceneLaunch.CashSetup();
        GameManager.Authority = () => new ServiceMatch(setup, match.MatchId, match.ClientSeed, match.SeedHash, match.StartsAtMs);
    }

    // Leaving the app mid-search after a cash match gives the search up; a match already being started goes on.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !GameManager.onlineMultiPlay) return;
        if (lobbyCoroutine is not null) StopCoroutine(lobbyCoroutine);
        CloseLobby();
    }

    private void WatchInterstitials(bool watching)
    {
        var events = AdSdk.Network.Interstitial;
        events.Displayed -= OnInterstitialShown;
        events.Hidden -= OnInterstitialHidden;
        if (!watching) return;
        events.Displayed += OnInterstitialShown;
        events.Hidden += OnInterstitialHidden;
    }

    private void OnInterstitialShown(string adUnitId, AdInfo info) => _interstitialOnScreen = true;

    private void OnInterstitialHidden(string adUnitId, AdInfo info) => _interstitialOnScreen = false;

    private void CloseLobby()
    {
        lobby2Player?.SetActive(false);
        lobby4Player?.SetActive(false);
    }

    private static decimal Prize(int place) => place < GameManager.DistributedPrize.Length ? GameManager.DistributedPrize[place] : 0;

    private static void Show(GameObject slot, Sprite[] avatars, int index)
    {
        if (index < avatars.Length && slot.GetComponent<Image>() is { } image) image.Sprite = avatars[index];
    }
}
