namespace Marrowdice.Game.Ads.Sdk;

/// <summary>The full-window formats; each has its own ad units, loads and notifications.</summary>
public enum AdFormat { AppOpen, Interstitial, Rewarded }

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>Why a load or a display failed.</summary>
public enum AdErrorCode { NotInitialized, AdsDisabled, NoFill, PictureFailed, NotReady }

/// <summary>What a notification tells about the advertisement it concerns.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string CreativeIdentifier, double Revenue);

/// <summary>What a failure notification tells.</summary>
public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>The reward of a rewarded advertisement watched to its end.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the ready notification tells about the network.</summary>
public sealed record SdkConfiguration(string NetworkName);
