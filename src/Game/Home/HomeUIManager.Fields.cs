using Marrowdice.Engine.Routines;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    public GameObject? welcomePanel;
    public GameObject? loadingPanel;
    public Image? fillImage;
    public float fillDuration = 5;
    public Text? walletAmountHome;
    public Text? userNameHome;
    public Text? userEmailHome;
    public Text? playersOnlineHome;

    /// <summary>One lobby slot card, copied once per slot of the home configuration.</summary>
    public Prefab? slotsPrefabHome;

    public Transform? slotsHolder;
    public Image? avatarAccount;
    public Text? emailIdAccount;
    public Text? walletAmountAccount;

    /// <summary>The wallet's withdrawable and promotional parts, beside the account page's balance.</summary>
    public Text? withdrawableAccount, promotionalAccount;
    public Text? winningAmountWallet;
    public Text? lifetimeWinningAmountWallet;
    public Image? avatarProfile;
    public Text? nameProfile;
    public Text? emailProfile;
    public Text? totalGamesPlayedProfile;
    public Text? totalGamesWonProfile;
    public GameObject? GamesPlayed;
    public GameObject? noGamesPlayed;
    public Text? totalGamesPlayedTxtProfile;
    public Text? availableAmountWithdraw;
    public Text? minMaxAmountWithdraw;
    public InputField? enterAmountWithdraw;
    public InputField? enterUpiIdWithdraw;
    public Button? withdrawButton;
    public GameObject? successWithdrawal;
    public GameObject? failedWithdrawal;
    public Text? successTxnId;
    public Text? successAmount;
    public Text? failedTxnId;
    public Text? failedAmount;
    public Sprite? withdrawEnableImage;
    public Sprite? withdrawDisableImage;
    public GameObject? editPanel;
    public InputField? editInputName;
    public Text? editEmail;
    public Button? editSaveButton;
    public List<Image> adverstisements = new();
    public GameObject? lobby2Player;
    public GameObject? lobby4Player;
    public Text? lobby2Bet;
    public Text? lobby4Bet;
    public Text? lobby21stPrize;
    public Text? lobby22ndPrize;
    public Text? lobby41stPrize;
    public Text? lobby42ndPrize;
    public Text? lobby43rdPrize;
    public Text? lobby44thPrize;

    /// <summary>Opponent avatar slots of each lobby panel: an image with a spinning animation each.</summary>
    public List<GameObject> avatarOpponnentsTwoPlayer = new();
    public List<GameObject> avatarOpponnentsFourPlayer = new();

    /// <summary>Further images that show the player's own avatar.</summary>
    public List<Image> myAvatar = new();

    /// <summary>What the back key hides, then what it shows.</summary>
    public List<GameObject> backHideElements = new();
    public List<GameObject> backShowElements = new();

    /// <summary>Hidden together with the name editor once a new name is saved.</summary>
    public GameObject? globalVolume;

    public decimal minWithdrawal;
    public decimal maxWithdrawal;
    public decimal withdrawalFee;
    public string instagramLink = "";
    public string rateUsLink = "";
    public string termsAndConditionLink = "";
    public string privacyPolicyLink = "";

    /// <summary>One link per advertisement banner, in the order of <see cref="adverstisements"/>.</summary>
    public List<string> advertisementsLink = new();

    /// <summary>The app has the input focus.</summary>
    public bool isFocus = true;

    /// <summary>A share is running.</summary>
    public bool isProcessing;

    /// <summary>The running opponent search.</summary>
    public Coroutine? lobbyCoroutine;

    /// <summary>The short message shown when a match cannot be joined, or an invitation was copied.</summary>
    public GameObject? responsePanel;

    /// <summary>The lobby panels' close buttons, there until the ticket is asked for.</summary>
    public List<GameObject> lobbyCloseButtons = new();

    /// <summary>Why the backend refused a withdrawal, on the failure panel.</summary>
    public Text? failedReason;

    /// <summary>The page switcher and the wallet's page in it: opening that page reads the profile again.</summary>
    public swipe? pageSwitcher;
    public int walletPage = 1;

    /// <summary>Templates and places of the two histories of the wallet page.</summary>
    public Prefab? matchWonRow, matchLostRow, withdrawPendingRow, withdrawPaidRow, withdrawFailedRow;
    public Transform? matchHistoryHolder, withdrawHistoryHolder;
    public GameObject? matchHistoryPanel, noMatchHistory, matchHistoryList;
    public GameObject? withdrawHistoryPanel, noWithdrawHistory, withdrawHistoryList;
}
