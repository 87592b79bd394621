using Marrowdice.Game.LiveMatch;
using Marrowdice.Engine.Routines;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    public const string CashMatchScene = "OnlineGameScene";

    private const float SearchTick = 0.1f;
    private const float FoundWait = 2;
    // How long a short message of the home stays on screen.
    private const float ResponseSeconds = 3;

    private Coroutine? _matchStart;
    private LobbySearch? _search;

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

    /// <summary>
    /// The lobby's close button: before the ticket is bought the search simply ends; a ticket still waiting for its
    /// table is given up, and its fee paid back, once the service says so (a table found meanwhile stands).
    /// </summary>
    public void GiveUpSearch()
    {
        if (_search is { Asked: true } search)
        {
            search.GiveUpWanted = true;
            return;
        }
        if (lobbyCoroutine is not null) StopCoroutine(lobbyCoroutine);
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
    /// The opponent search. Once no interstitial covers the lobby the ticket is bought, and the service's queue finds
    /// the table: every tenth of a second the slots not yet taken spin one drawn picture, ever slower, and each person
    /// found takes a slot with their picture and name as they arrive. Once seated, each slot settles on its seat's
    /// face (a computer seat's name marked when the service says so), and the match takes the lobby avatars. A
    /// service that names no ticket finds nobody: the search then stages a wait of 10 to 15 seconds from the opening.
    /// </summary>
    public IEnumerator slowDownThePlayerFinding()
    {
        var slots = GameManager.GameType == 2 ? avatarOpponnentsTwoPlayer : avatarOpponnentsFourPlayer;
        var avatars = RestApiManager.Exists ? RestApiManager.Instance!.avatars : [];
        var search = _search = new LobbySearch(Rng.Range(10, 16));
        var timeScale = 1f;
        while (true)
        {
            yield return new WaitForSeconds(SearchTick);
            if (!search.Asked && !_interstitialOnScreen) StartCoroutine(search.Buy());
            if (search.Refusal is { } refusal)
            {
                RefuseTicket(refusal);
                yield break;
            }
            if (search.GivenUp)
            {
                CloseLobby();
                yield break;
            }
            if (search.Seated) break;
            // A service that names no ticket cannot give its ticket up: the lobby can no longer be closed.
            if (search.Ticket is { TicketId.Length: 0 }) ShowLobbyClose(false);
            if (search.Ticket is { Match: null } waiting && (search.MayLook || search.GiveUpWanted)) StartCoroutine(search.Look(waiting));
            var found = search.Opponents;
            var shown = Rng.Range(0, avatars.Length);
            for (var i = 0; i < slots.Count; i++)
            {
                if (found.FirstOrDefault(o => o.Slot == i).Face is { } person)
                {
                    Settle(slots[i], avatars, person.Avatar, person.Name);
                    continue;
                }
                Show(slots[i], avatars, shown);
                if (slots[i].GetComponent<Animator>() is { } spin) spin.Speed = timeScale;
            }
            timeScale -= 0.01f;
            search.Tick();
        }
        // Seated: the table stands, and the lobby can no longer be given up.
        ShowLobbyClose(false);
        var chosen = RestApiManager.Exists ? RestApiManager.Instance!.lobbyAvatars : [];
        chosen.Clear();
        var faces = search.Faces;
        var marked = search.Ticket?.Match?.MarkComputerSeats == true;
        for (var i = 0; i < slots.Count; i++)
        {
            var face = i < faces.Count ? faces[i] : null;
            var avatar = face?.Avatar ?? Rng.Range(0, avatars.Length);
            Settle(slots[i], avatars, avatar, face is null ? null : SeatMark.NameOf(face, marked));
            chosen.Add(avatar);
        }
        _matchStart = StartCoroutine(startGame(search.Ticket?.Match));
    }

    /// <summary>The match start: after a moment on the opponents found, the cash match loads.</summary>
    public IEnumerator startGame(JoinedMatch? match)
    {
        yield return new WaitForSeconds(FoundWait);
        if (match is null) yield break;
        OpenServiceMatch(KeptMatch.Of(match, RestApiManager.SignedInUId));
    }

    /// <summary>
    /// Opens the cash match's scene on the terms it was bought on, whether from a lobby, a room or a return; a live
    /// match is kept first, so that a game closed in the middle of it can return to it.
    /// </summary>
    public static void OpenServiceMatch(KeptMatch match)
    {
        match.Configure();
        if (match.Match.Live && match.Account.Length > 0) match.Keep();
        PlayServiceMatch(match.Match);
        SceneManager.LoadScene(CashMatchScene);
    }

    // The ticket was not bought: the lobby closes and says why.
    private void RefuseTicket(string refusal)
    {
        CloseLobby();
        Debug.Log($"No match: {refusal}");
        if (responsePanel.IsAlive() && RestApiManager.Instance is { } shower)
            StartCoroutine(shower.ShowResponse(responsePanel, refusal, ResponseSeconds, true));
    }

    /// <summary>The cash match follows the service that decides it; one that only sold a ticket leaves it to the scene.</summary>
    private static void PlayServiceMatch(JoinedMatch match)
    {
        if (!match.Live) return;
        var view = new SeatView(match.Seat);
        GameManager.SeatFaces = [.. match.Seats.Select(f => f.At(view.Shown(f.Seat)))];
        var shown = GameManager.SeatFaces.Select(f => f.Seat).ToHashSet();
        if (match.Seats.Length == 3 && !shown.SetEquals([0, 1, 2]))
        {
            GameManager.GameType = 4;
            GameManager.EmptySeat = Enumerable.Range(0, 4).First(seat => !shown.Contains(seat));
        }
        GameManager.MarkComputerSeats = match.MarkComputerSeats;
        var setup = Scenes.SceneLaunch.CashSetup();
        GameManager.Authority = () => new ServiceMatch(setup, match, view);
        // Other people at the table can be sent reactions.
        Rooms.MatchReactions.Followed = match.Seats.Count(f => !f.Computer) > 1 ? (match.MatchId, match.Seat) : null;
    }

    // Leaving the app mid-search after a cash match gives the search up (a waiting ticket's fee comes back); a match
    // already being started goes on, with the lobby hidden.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !GameManager.onlineMultiPlay) return;
        if (_search is not { Seated: true }) GiveUpSearch();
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

    // A slot taken: its picture stops at its place, and its caption names who sits there when that is known.
    private static void Settle(GameObject slot, Sprite[] avatars, int avatar, string? name)
    {
        Show(slot, avatars, avatar);
        slot.GetComponent<Animator>()?.Stop();
        slot.Transform.LocalPosition = Vector3.Zero;
        if (name is null) return;
        var caption = slot.Transform.Parent?.GameObject.GetComponentsInChildren<Text>().FirstOrDefault(t => t.Name == slot.Name + " Caption");
        if (caption is not null) caption.Value = name;
    }
}
