using Marrowdice.Game.Backend;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    private const string IdCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static List<string> NamesList = new(OpponentNames.Given);
    public static List<string> NamesListBackup = new(OpponentNames.Full);

    /// <summary>Sets the seats up and gives the first turn; run once, when the loading bar has filled.</summary>
    public void startGame()
    {
        if (MatchFollower.Current is { } following)
        {
            following.Begin();
            if (following.Started) StartFollowedTurns(following);
            else StartCoroutine(StartWhenToldBy(following));
            return;
        }
        if (SavedMatches.TakePending() is { } saved && !onlineMultiPlay)
        {
            Resume(saved);
            return;
        }
        StartTurns(Rng.Range(0, GameType switch { 4 => 4, 3 => 3, _ => 2 }));
    }

    // A followed match's first turn is the authority's: the turn cycle stands at the index before that seat.
    private IEnumerator StartWhenToldBy(MatchFollower following)
    {
        yield return new WaitUntil(() => following.Started);
        StartFollowedTurns(following);
    }

    private void StartFollowedTurns(MatchFollower following)
    {
        StartTurns(IndexBefore(following.FirstSeat));
        following.TurnsGiven();
    }

    private int IndexBefore(int seat) => GameType switch
    {
        4 => (seat + 3) % 4,
        3 => (seat + 2) % 3,
        _ => seat == 2 ? 0 : 1,
    };

    private void StartTurns(int drawnIndex)
    {
        currentTurnIndex = drawnIndex;
        if (onlineMultiPlay) timerCountdown = StartCoroutine(StartCountdown());
        changeTurn();
        var inPlay = SeatsInPlay(GameType);
        for (var seat = 0; seat < allPlayers.Length; seat++)
        {
            var panel = allPlayers[seat].GetComponent<SeatPanel>();
            if (!inPlay.Contains(seat))
            {
                HideSeat(seat);
                continue;
            }
            if (!playingWithBots)
            {
                if (seat == 0) FillPlayerPanel(panel, fallbackName: null);
                if (GameType == 2 && seat == 2 && panel?.nameLabel is { } label) label.Value = "Player 2";
                continue;
            }
            if (onlineMultiPlay)
            {
                if (seat == 0) FillSignedInPanel(panel);
                else FillOpponentPanel(seat, panel);
                continue;
            }
            if (seat == 0) FillPlayerPanel(panel, fallbackName: "You");
            else FillComputerPanel(panel);
        }
        isCountingDown = true;
    }

    /// <summary>A computer seat's player id: "QVD" and six capital letters or digits.</summary>
    public string GenerateRandomId()
    {
        var id = new char[6];
        for (var i = 0; i < id.Length; i++) id[i] = IdCharacters[Rng.Range(0, IdCharacters.Length)];
        return "QVD" + new string(id);
    }

    // The person holding the device, by the stored name and avatar. Until a name has been entered (a match opened
    // from the command line) the seat reads the fallback, or keeps its laid-out name and picture when there is none.
    // Its highlight is left to the turn cycle, which lights only the seat on turn.
    private void FillPlayerPanel(SeatPanel? panel, string? fallbackName)
    {
        if (panel is null) return;
        var name = PlayerPrefs.GetString("name");
        if (name.Length == 0 && fallbackName is null) return;
        if (panel.nameLabel is { } label) label.Value = name.Length > 0 ? name : fallbackName!;
        if (panel.avatar is { } avatar) avatar.Sprite = AvatarAt(PlayerPrefs.GetInt("avatar"));
    }

    private void FillComputerPanel(SeatPanel? panel)
    {
        var k = DrawName();
        var a = k < OpponentNames.SecondGroupStart ? Rng.Range(0, 3) : Rng.Range(3, 6);
        if (panel?.nameLabel is { } label) label.Value = NamesList[k];
        if (panel?.avatar is { } avatar) avatar.Sprite = AvatarAt(a);
    }

    // Two and three seats draw from entry 6 on.
    private int DrawName() => GameType == 4 ? Rng.Range(0, NamesList.Count) : Rng.Range(Math.Min(6, NamesList.Count), NamesList.Count);

    // Cash matches: the signed-in player, from the backend client's record. A match opened from the command line
    // has no one signed in; the seat then reads "You".
    private static void FillSignedInPanel(SeatPanel? panel)
    {
        if (panel is null) return;
        var client = RestApiManager.Exists ? RestApiManager.Instance : null;
        var player = client?.playerInfo ?? new PlayerInfo();
        if (panel.nameLabel is { } label) label.Value = player.firstName.Length > 0 ? player.firstName : "You";
        if (panel.playerIdLabel is { } id) id.Value = player.uId;
        if (panel.avatar is { } avatar && client is not null) avatar.Sprite = PictureAt(client.avatars, player.avatar);
    }

    // A computer opponent shown as another person: a name from the list, a new id, and the avatar the lobby's
    // search settled on for that seat (the one opponent of two seats has the lobby's first).
    private void FillOpponentPanel(int seat, SeatPanel? panel)
    {
        if (SeatFaces?.FirstOrDefault(f => f.Seat == seat) is { } face)
        {
            if (panel?.nameLabel is { } named) named.Value = face.Name;
            if (panel?.playerIdLabel is { } uid) uid.Value = face.UId;
            if (panel?.avatar is { } picture && RestApiManager.Exists && RestApiManager.Instance is { } api) picture.Sprite = PictureAt(api.avatars, face.Avatar);
            return;
        }
        var k = DrawName();
        if (panel?.nameLabel is { } label) label.Value = NamesList[k];
        if (panel?.playerIdLabel is { } id) id.Value = GenerateRandomId();
        if (panel?.avatar is not { } avatar || !RestApiManager.Exists || RestApiManager.Instance is not { } client) return;
        var entry = GameType == 2 ? 0 : seat - 1;
        // Without a lobby (a match opened from the command line) the search is drawn here instead.
        var index = entry < client.lobbyAvatars.Count ? client.lobbyAvatars[entry] : Rng.Range(0, Math.Max(1, client.avatars.Length));
        avatar.Sprite = PictureAt(client.avatars, index);
    }

    private Sprite? AvatarAt(int index) => PictureAt(_avatarSprites, index);

    // An index outside the pictures would fail; it wraps instead, with a warning.
    private static Sprite? PictureAt(IReadOnlyList<Sprite> pictures, int index)
    {
        if (pictures.Count == 0) return null;
        if (index < 0 || index >= pictures.Count) Debug.LogWarning($"Avatar {index} is not a picture; using another.");
        return pictures[((index % pictures.Count) + pictures.Count) % pictures.Count];
    }

    private void HideSeat(int seat)
    {
        allPlayers[seat].SetActive(false);
        if (seat < ludoHomes.Length) ludoHomes[seat].SetActive(false);
        // The seat's pieces wait in its yard, so they go with it; in a cash match so does its own dice.
        if (PiecesOfSeat(seat).FirstOrDefault()?.Transform.Parent is { } group) group.GameObject.SetActive(false);
        if (onlineMultiPlay && seat < rollingDiceMultiPlay.Length) rollingDiceMultiPlay[seat].GameObject.SetActive(false);
    }
}
