using Microsoft.Extensions.Configuration;

namespace Marrowdice.Game;

/// <summary>
/// The build's configuration values: defaults here, overridden by the user's settings file, environment variables
/// (MARROWDICE_Section__Key) and "--Section:Key=value" on the command line. No secret lives in the repository.
/// </summary>
public static class GameSettings
{
    public const string BackendHost = "Backend:Host";
    public const string BackendBaseAddress = "Backend:BaseAddress";

    /// <summary>Whether a cash match follows the service's push channel; without it the game looks at the match's state at its next moments.</summary>
    public const string BackendMatchPush = "Backend:MatchPush";

    /// <summary>With the push channel open, how long after the match's next moment the game looks at its state when no push has brought it.</summary>
    public const string BackendMatchPushLookSeconds = "Backend:MatchPushLookSeconds";
    public const string PictureHosts = "Backend:PictureHosts";
    public const string WebTimeoutSeconds = "Web:TimeoutSeconds";
    public const string TermsPage = "Links:TermsAndConditions";
    public const string StorePage = "Links:StorePage";
    public const string ContactMail = "Links:ContactMail";
    public const string SupportMail = "Links:SupportMail";
    public const string TermsOfUsePage = "Links:TermsOfUse";
    public const string PrivacyPage = "Links:PrivacyPolicy";
    public const string GoogleWebClientId = "SignIn:WebClientId";
    public const string AccountIssuer = "SignIn:Issuer";
    public const string AdsEnabled = "Ads:Enabled";
    public const string AdSdkKey = "Ads:SdkKey";
    public const string AppOpenAdUnit = "Ads:AppOpenAdUnitId";
    public const string BannerAdUnit = "Ads:BannerAdUnitId";
    public const string InterstitialAdUnit = "Ads:InterstitialAdUnitId";
    public const string RewardedAdUnit = "Ads:RewardedAdUnitId";
    public const string InterstitialGapSeconds = "Ads:InterstitialGapSeconds";

    /// <summary>The defaults of every value.</summary>
    public static IReadOnlyDictionary<string, string?> Defaults { get; } = new Dictionary<string, string?>
    {
        [BackendHost] = "127.0.0.1",
        [BackendBaseAddress] = "",
        [BackendMatchPush] = "true",
        [BackendMatchPushLookSeconds] = "1.5",
        [PictureHosts] = "",
        [WebTimeoutSeconds] = "20",
        [TermsPage] = "http://127.0.0.1:6000/legal/terms",
        [StorePage] = "http://127.0.0.1:6000/store/marrowdice",
        [ContactMail] = "contact@marrowdice.example",
        [SupportMail] = "support@marrowdice.example",
        [TermsOfUsePage] = "http://127.0.0.1:6000/legal/terms",
        [PrivacyPage] = "http://127.0.0.1:6000/legal/privacy",
        [GoogleWebClientId] = "",
        [AccountIssuer] = "",
        [AdsEnabled] = "true",
        [AdSdkKey] = "house-network",
        [AppOpenAdUnit] = "house-app-open",
        [BannerAdUnit] = "house-banner",
        [InterstitialAdUnit] = "house-interstitial",
        [RewardedAdUnit] = "house-rewarded",
        [InterstitialGapSeconds] = "90",
    };

    /// <summary>A value of the current world's configuration (its default when none is set).</summary>
    public static string Get(string key) => World.Current.Settings[key] ?? Defaults.GetValueOrDefault(key) ?? "";

    /// <summary>A yes/no value.</summary>
    public static bool GetBool(string key) => bool.TryParse(Get(key), out var v) && v;

    /// <summary>A configuration with just the defaults, for tests and tools.</summary>
    public static IConfiguration DefaultConfiguration(IReadOnlyDictionary<string, string?>? overrides = null)
    {
        var builder = new ConfigurationBuilder().AddInMemoryCollection(Defaults);
        if (overrides is not null) builder.AddInMemoryCollection(overrides);
        return builder.Build();
    }
}
