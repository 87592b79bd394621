using Marrowdice.Game.Backend;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

public sealed partial class UIManager
{
    /// <summary>
    /// Ends the match by score: play stops at once (but for the move that brought the finishing set home) and the
    /// end-of-match routine runs on this controller, so stopping the match's own routines leaves it running.
    /// </summary>
    public void StartGameOver(IReadOnlyCollection<PlayerPiece> finishing)
    {
        StartCoroutine(GameOver());
        if (GameManager.gm.IsAlive()) GameManager.gm.StopPlay(finishing);
    }

    /// <summary>The end of the match: turns stop, and a second later the results follow the interstitial.</summary>
    public IEnumerator GameOver()
    {
        GameManager.gameEnd = true;
        _scored = true;
        MatchEvents.RaiseEnded();
        yield return new WaitForSeconds(1);
        hideBanner();
        AdManager.Instance.showInterstitialAd(gameOverPanelShow);
    }

    /// <summary>
    /// Ranks the seats by score (ties keep seat order) and shows one row per rank; a cash match shows each rank's
    /// prize and the player's own rank card, and reports the player's place.
    /// </summary>
    public void gameOverPanelShow()
    {
        var following = MatchFollower.Current;
        following?.Settle();
        RankSeats();
        var cash = GameManager.onlineMultiPlay;
        if (cash && following is not null) ShowDiceCheck(following);
        var table = GameManager.GameType == 2 ? twoPlayerPanel : fourPlayerPanel;
        if (cash) table?.SetActive(true);
        for (var k = 0; k < playerData.Count; k++)
        {
            if (!playerData[k].TryGetValue("highestNumber", out var score) || !playerData[k].TryGetValue("index", out var seat)) continue;
            if (cash) ShowCashRow(table, k, seat);
            else ShowOfflineRow(k, seat);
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

    /// <summary>The prize of a finishing place (0 for the first): the two-seat table pays entries 0 and 1, the other table entry k.</summary>
    public static decimal PrizeOf(int place) =>
        MatchFollower.Current?.PrizeOf(place) ?? (place >= 0 && place < GameManager.DistributedPrize.Length ? GameManager.DistributedPrize[place] : 0);

    // The dice of a followed match, recomputed from its seed; a match whose seed has not come says so. The player's
    // lifetime counts take the faces the seed gives, not those the scene showed.
    private void ShowDiceCheck(MatchFollower following)
    {
        var check = following.CheckDice();
        if (check?.CheckedFaces(0) is { } own) Dice.DiceTally.RecordChecked(own);
        if (!diceChecked.IsAlive()) return;
        diceChecked.Value = check?.Summary() ?? "Dice not checked: the match's seed has not come";
        diceChecked.Color = check is { Passed: true } ? Palette.InkSoft : Palette.Red;
        diceChecked.GameObject.SetActive(true);
    }

    // One entry per seat in play, in seat order, each from the set of the colour that seat plays, then sorted by
    // score, highest first (the sort keeps seat order among equal scores). A second build (two end causes at once)
    // ranks afresh instead of listing every seat twice.
    private void RankSeats()
    {
        playerData.Clear();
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
        // A followed match's places are its authority's (a player who left or was dropped is last there).
        if (MatchFollower.Current?.Places is { } places)
            playerData = playerData.OrderBy(e => Array.IndexOf(places, e.GetValueOrDefault("index", -1)) is var at and >= 0 ? at : int.MaxValue).ToList();
    }

    private void ShowOfflineRow(int rank, int seat)
    {
        if (contestantsPlayerHolder is null || rank >= contestantsPlayerHolder.ChildCount) return;
        var row = contestantsPlayerHolder.GetChild(rank).GameObject;
        row.SetActive(true);
        CopySeat(seat, row.GetComponent<SeatPanel>());
    }

    // Row k of the cash table: the seat's avatar, name and score label, and the place's prize. The rank card is the
    // player's seat's, found by seat and not by name: a computer seat may carry the player's name.
    private void ShowCashRow(GameObject? table, int rank, int seat)
    {
        if (table is null || rank >= table.Transform.ChildCount) return;
        var row = table.Transform.GetChild(rank).GameObject;
        row.SetActive(true);
        var to = row.GetComponent<SeatPanel>();
        CopySeat(seat, to);
        var prize = PrizeOf(rank);
        if (to?.prizeLabel is { } prizeText)
        {
            prizeText.Value = Money.Rupees(prize);
            // A place that pays nothing shows its pill greyed.
            if (prizeText.Transform.Parent?.GameObject.GetComponent<Image>() is { } pill) pill.Color = prize > 0 ? Palette.Go : Palette.Disabled;
        }
        if (seat != 0) return;
        FillRankCard(rank, seat, prize);
        ReportPlace(rank);
    }

    private void FillRankCard(int rank, int seat, decimal prize)
    {
        if (myRank?.GetComponent<RankCard>() is not { } card) return;
        myRank.SetActive(true);
        var from = SeatPanelOf(seat);
        if (card.rankText is { } rankText) rankText.Value = "Rank " + (rank + 1);
        if (card.scoreText is { } scoreText) scoreText.Value = "Score " + (from?.scoreLabel?.Value ?? "");
        if (card.avatar is { } avatar) avatar.Sprite = from?.avatar?.Sprite;
        if (card.wonLabel is { } won) won.Value = "You Won ";
        if (card.amountText is { } amount) amount.Value = Money.Rupees(prize);
    }

    private void CopySeat(int seat, SeatPanel? to)
    {
        var from = SeatPanelOf(seat);
        if (from is null || to is null) return;
        if (to.avatar is not null) to.avatar.Sprite = from.avatar?.Sprite;
        if (to.nameLabel is not null) to.nameLabel.Value = from.nameLabel?.Value ?? "";
        if (to.scoreLabel is not null) to.scoreLabel.Value = from.scoreLabel?.Value ?? "";
    }

    private SeatPanel? SeatPanelOf(int seat) =>
        PlayerHolder is not null && seat >= 0 && seat < PlayerHolder.ChildCount ? PlayerHolder.GetChild(seat).GameObject.GetComponent<SeatPanel>() : null;
}
