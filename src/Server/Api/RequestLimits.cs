using System.Net;

namespace Marrowdice.Server.Api;

/// <summary>
/// The service's request limits, counted in this instance's memory: sign-ins per address and per network a minute, and
/// the member limits, which count per player once the token has been checked. (The daily cap on new accounts counts in
/// the database, where every instance sees it.)
/// </summary>
public sealed class RequestLimits(ServiceSettings settings, TimeProvider time)
{
    public const string TooMany = "Too many requests; try again in a minute";

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);
    private readonly WindowLimit _signInsPerAddress = new(settings.SignInPerMinute, Minute, time);
    private readonly WindowLimit _signInsPerNetwork = new(settings.SignInPerNetworkPerMinute, Minute, time);

    /// <summary>Withdrawal requests per player.</summary>
    public WindowLimit Withdrawals { get; } = new(settings.WithdrawPerMinute, Minute, time);

    /// <summary>A sign-in from that address, if neither the address nor its network has used up its minute.</summary>
    public bool TrySignIn(IPAddress? address) =>
        _signInsPerAddress.TryTake(Networks.Normal(Networks.Known(address)).ToString()) && _signInsPerNetwork.TryTake(Networks.Of(Networks.Known(address)));
}
