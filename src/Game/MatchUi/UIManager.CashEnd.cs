using System.Globalization;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Backend;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

public sealed partial class UIManager
{
    public const string OnlineHomeSceneName = "Ludo_Home_Scene";

    // One report per match, whatever mix of endings comes: the first one sent is the match's result.
    private bool _resultSent;

    // The end-of-match routine began: the match is scored as it stood, whichever panel comes first.
    private bool _scored;

    /// <summary>The player was dropped for missed turns: the skip panel behind an interstitial, and a loss.</summary>
    public void SkipGameOver()
    {
        if (!GameManager.gameEnd) AdManager.Instance.showInterstitialAd(skip);
        GameManager.gameEnd = true;
    }

    public void skip()
    {
        SkipGameOverPanel?.SetActive(true);
        ReportLoss();
    }

    /// <summary>The player came back after 20 s or more away: the come-back panel at once, and a loss after the interstitial.</summary>
    public void ComeBackTimeGameOver()
    {
        if (!GameManager.gameEnd)
        {
            ComeBackOverPanel?.SetActive(true);
            AdManager.Instance.showInterstitialAd(comback);
        }
        GameManager.gameEnd = true;
    }

    public void comback() => ReportLoss();

    /// <summary>The warning after a short stay in the background, for 2 s.</summary>
    public IEnumerator BackgroundGameWarning()
    {
        if (!WarningBackgroundPanel.IsAlive()) yield break;
        WarningBackgroundPanel.SetActive(true);
        yield return new WaitForSeconds(2);
        if (WarningBackgroundPanel.IsAlive()) WarningBackgroundPanel.SetActive(false);
    }

    /// <summary>
    /// Leaves a cash match for the online home. A match still on is reported as lost before the scene changes; one
    /// whose end-of-match routine began but whose results never came up is reported with the place it ended in.
    /// </summary>
    public void quitOnlineMultiPlay()
    {
        SoundManager.Instance.ClickSoundPlay();
        if (_scored) ReportPlace(PlaceOfPlayer());
        else
        {
            MatchFollower.Current?.Authority.Leave();
            ReportLoss();
        }
        GameManager.gameEnd = true;
        SceneManager.LoadScene(OnlineHomeSceneName);
    }

    // Finishing place of seat 0, 0 for the first.
    private int PlaceOfPlayer()
    {
        RankSeats();
        return Math.Max(0, playerData.FindIndex(e => e.GetValueOrDefault("index", -1) == 0));
    }

    private void ReportPlace(int place)
    {
        var prize = PrizeOf(place);
        var won = prize > 0;
        SendResult(won ? "1" : "0", won ? "0" : "1", Money.Decimal(prize), (place + 1).ToString(CultureInfo.InvariantCulture));
    }

    // The early endings (dropped, away too long, quit) are losses in the last place.
    private void ReportLoss() => SendResult("0", "1", "0", Players);

    private static string Players => GameManager.GameType == 2 ? "2" : "4";

    private void SendResult(string win, string lose, string amount, string position)
    {
        if (_resultSent) return;
        _resultSent = true;
        if (RestApiManager.Instance is { } client) StartCoroutine(client.AddPerFormance(win, lose, "0", "0", amount, position, Players));
    }
}
