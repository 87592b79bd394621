using Marrowdice.Game.Ads;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

public sealed partial class UIManager
{
    /// <summary>The end of the match: turns stop, and a second later the results follow the interstitial.</summary>
    public IEnumerator GameOver()
    {
        GameManager.gameEnd = true;
        MatchEvents.RaiseEnded();
        yield return new WaitForSeconds(1);
        hideBanner();
        AdManager.Instance.showInterstitialAd(gameOverPanelShow);
    }

    /// <summary>Ranks the seats by score (ties keep seat order) and shows one row per rank.</summary>
    public void gameOverPanelShow()
    {
        // A second build (two end causes at once) ranks afresh instead of listing every seat twice.
        playerData.Clear();
        // One entry per seat in play, in seat order, each from the set of the colour that seat plays.
        foreach (var seat in GameManager.SeatsInPlay(GameManager.GameType))
        {
            Action check = SeatColors.Of(seat, GameManager.onlineMultiPlay) switch
            {
                PieceColor.Yellow => CheckYellowPiece,
                PieceColor.Green => CheckGreenPiece,
                PieceColor.Blue => CheckBluePiece,
                _ => CheckRedPiece,
            };
            check();
        }
        playerData = playerData.OrderByDescending(e => e.GetValueOrDefault("highestNumber", int.MinValue)).ToList();
        for (var k = 0; k < playerData.Count; k++)
        {
            if (!playerData[k].TryGetValue("highestNumber", out var score) || !playerData[k].TryGetValue("index", out var seat)) continue;
            ShowOfflineRow(k, seat);
            Debug.Log("Highest Number: " + score + ", Index: " + seat);
        }
        GameOverPanel?.SetActive(true);
        SoundManager.Instance.ScoreBoardSoundPlay();
    }

    public void AddData(int number, int index) => playerData.Add(new Dictionary<string, int> { ["highestNumber"] = number, ["index"] = index });

    public void CheckYellowPiece() => AddData(GameManager.Score(YellowPlayerPieces), 0);
    public void CheckGreenPiece() => AddData(GameManager.Score(GreenPlayerPiecesBots), GameManager.onlineMultiPlay ? 3 : 1);
    public void CheckBluePiece() => AddData(GameManager.Score(BluePlayerPiecesBots), GameManager.onlineMultiPlay ? 1 : 2);
    public void CheckRedPiece() => AddData(GameManager.Score(RedPlayerPiecesBots), GameManager.onlineMultiPlay ? 2 : 3);

    private void ShowOfflineRow(int rank, int seat)
    {
        if (contestantsPlayerHolder is null || rank >= contestantsPlayerHolder.ChildCount || PlayerHolder is null || seat >= PlayerHolder.ChildCount) return;
        var row = contestantsPlayerHolder.GetChild(rank).GameObject;
        row.SetActive(true);
        var from = PlayerHolder.GetChild(seat).GameObject.GetComponent<SeatPanel>();
        var to = row.GetComponent<SeatPanel>();
        if (from is null || to is null) return;
        if (to.avatar is not null) to.avatar.Sprite = from.avatar?.Sprite;
        if (to.nameLabel is not null) to.nameLabel.Value = from.nameLabel?.Value ?? "";
    }
}
