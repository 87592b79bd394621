using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    private const string IdCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static List<string> NamesList = new(OpponentNames.Given);
    public static List<string> NamesListBackup = new(OpponentNames.Full);

    /// <summary>Sets the seats up and gives the first turn; run once, when the loading bar has filled.</summary>
    public void startGame()
    {
        currentTurnIndex = Rng.Range(0, GameType switch { 4 => 4, 3 => 3, _ => 2 });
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
        var k = GameType == 4 ? Rng.Range(0, NamesList.Count) : Rng.Range(Math.Min(6, NamesList.Count), NamesList.Count);
        var a = k < OpponentNames.SecondGroupStart ? Rng.Range(0, 3) : Rng.Range(3, 6);
        if (panel?.nameLabel is { } label) label.Value = NamesList[k];
        if (panel?.avatar is { } avatar) avatar.Sprite = AvatarAt(a);
    }

    // A stored index outside the pictures would fail; it wraps instead, with a warning.
    private Sprite? AvatarAt(int index)
    {
        if (_avatarSprites.Count == 0) return null;
        if (index < 0 || index >= _avatarSprites.Count) Debug.LogWarning($"Avatar {index} is not a picture; using another.");
        return _avatarSprites[((index % _avatarSprites.Count) + _avatarSprites.Count) % _avatarSprites.Count];
    }

    private void HideSeat(int seat)
    {
        allPlayers[seat].SetActive(false);
        if (seat < ludoHomes.Length) ludoHomes[seat].SetActive(false);
        // The seat's pieces wait in its yard, so they go with it.
        if (PiecesOfSeat(seat).FirstOrDefault()?.Transform.Parent is { } group) group.GameObject.SetActive(false);
    }
}
