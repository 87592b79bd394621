using Marrowdice.Game.Board;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    public const int FinishBonus = 50;

    /// <summary>A set's score: progress, capture bonus and 50 for each finished piece.</summary>
    public static int Score(IEnumerable<PlayerPiece> pieces) =>
        pieces.Sum(p => p.numberOfStepsAlreadyMoved + p.killedScore + (p.inWin ? FinishBonus : 0));

    /// <summary>Cash matches: writes a seat's score, less its four starting points, to its score label.</summary>
    public void updateScore(int index)
    {
        if (!onlineMultiPlay || index < 0 || index >= allPlayers.Length) return;
        if (allPlayers[index].GetComponent<SeatPanel>()?.scoreLabel is { } label) label.Value = (Score(PiecesOfSeat(index)) - 4).ToString();
    }

    /// <summary>Plays the confetti; when every piece of the set has finished, ends the match.</summary>
    public bool checkWinner(List<PlayerPiece> playerPieces)
    {
        confettiAtWin?.Play("confetti");
        if (playerPieces.Count == 0 || playerPieces.Any(p => !p.inWin)) return false;
        if (UIManager.uiManager.IsAlive()) UIManager.uiManager.StartGameOver(playerPieces);
        return true;
    }

    /// <summary>Announces a capture: "killer killed victim" (shown in cash matches).</summary>
    public void ShowKillPlayerInfo(int killerIndex, int killedPerson)
    {
        if (!UIManager.uiManager.IsAlive()) return;
        var text = NameOfSeat(killerIndex) + " killed " + NameOfSeat(killedPerson);
        UIManager.uiManager.StartCoroutine(UIManager.uiManager.DialogueMaker(text, 1));
    }

    /// <summary>Shows a reaction picture at a seat for 2.5 s.</summary>
    public void SpawnEmoji(int emojiType, int playerIndex)
    {
        if (emojiType < 0 || emojiType >= emojis.Length || playerIndex < 0 || playerIndex >= emojiHolder.Length) return;
        var holder = emojiHolder[playerIndex];
        Destroy(emojis[emojiType].Instantiate(holder, holder.Position), 2.5f);
    }

    private string NameOfSeat(int seat) =>
        seat >= 0 && seat < allPlayers.Length ? allPlayers[seat].GetComponent<SeatPanel>()?.nameLabel?.Value ?? "" : "";
}
