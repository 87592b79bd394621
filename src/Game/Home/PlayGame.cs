using Marrowdice.Game.Ads;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Home;

/// <summary>
/// One lobby slot card: its seats, entry fee, minutes, prizes and game id; its play button buys the match behind
/// an interstitial and opens the lobby. The card shines now and then.
/// </summary>
public sealed class PlayGame : Behaviour
{
    /// <summary>Name of the shine clip of <see cref="shine"/>.</summary>
    public const string ShineClip = "Shine";

    /// <summary>The card's shine effect.</summary>
    public Animator? shine;

    public int gameType;
    public decimal poolVal;
    public float gameTime;
    public decimal[] DistributedPrize = new decimal[10];
    public string GameId = "";

    protected override void Start() => StartCoroutine(Shine(Rng.Range(0, 8)));

    /// <summary>Keeps the slot's values; the prize list is kept as it is, not copied.</summary>
    public void setGameRoomConfiguration(int GameType, decimal PoolVal, float GameTime, decimal[] distribution, string gameid)
    {
        gameType = GameType;
        poolVal = PoolVal;
        gameTime = GameTime;
        DistributedPrize = distribution;
        GameId = gameid;
    }

    /// <summary>The play button: the lobby opens once the interstitial shows (at once when none is ready).</summary>
    public void startGame()
    {
        // Two searches side by side would start two matches; the lobby that is open goes on alone.
        if (HomeUIManager.Live is { IsLobbyOpen: true }) return;
        AdManager.Instance.showInterstitialAd(startLobby);
    }

    /// <summary>Writes this slot into the match configuration and opens the lobby.</summary>
    public void startLobby()
    {
        GameManager.GameType = gameType;
        GameManager.PoolValue = poolVal;
        GameManager.GameTime = gameTime;
        GameManager.DistributedPrize = DistributedPrize;
        GameManager.GameId = GameId;
        HomeUIManager.Instance?.OpenLobby();
    }

    private IEnumerator Shine(int firstWait)
    {
        yield return new WaitForSeconds(firstWait);
        while (true)
        {
            shine?.PlayBackwards(ShineClip);
            yield return new WaitForSeconds(1);
            shine?.PlayForward(ShineClip);
            yield return new WaitForSeconds(8);
        }
    }
}
