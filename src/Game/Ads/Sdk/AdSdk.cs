using Marrowdice.Game.Ads.House;

namespace Marrowdice.Game.Ads.Sdk;

/// <summary>The ad network of the running world: the house network unless a test puts another in its place.</summary>
public static class AdSdk
{
    private static AdNetwork? _network;

    static AdSdk() => World.RegisterStaticReset(() => _network = null);

    /// <summary>The network every ad call goes to; created on first use.</summary>
    public static AdNetwork Network
    {
        get => _network ??= new HouseAdNetwork();
        set => _network = value;
    }
}
