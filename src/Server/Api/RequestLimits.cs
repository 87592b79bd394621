using System.Net;

namespace Marrowdice.Server.Api;

/// <summary>
/// The service's request limits, counted in this instance's memory: sign-ins per address and per network a minute, new
/// accounts per network a day, and the member limits, which count per player once the token has been checked.
/// </summary>
public sealed class RequestLimits(ServiceSettings settings, TimeProvider time)
{
    public const string TooMany = "Too many requests; try again in a minute";

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);
    private readonly WindowLimit _signInsPerAddress = new(settings.SignInPerMinute, Minute, time);
    private readonly WindowLimit _signInsPerNetwork = new(settings.SignInPerNetworkPerMinute, Minute, time);
    private readonly WindowLimit _newAccountsPerNetwork = new(settings.NewAccountsPerNetworkPerDay, TimeSpan.FromDays(1), time);

    /// <summary>Withdrawal requests per player.</summary>
    public WindowLimit Withdrawals { get; } = new(settings.WithdrawPerMinute, Minute, time);

    /// <summary>A sign-in from that address, if neither the address nor its network has used up its minute.</summary>
    public bool TrySignIn(IPAddress? address) =>
        _signInsPerAddress.TryTake(Networks.Normal(Known(address)).ToString()) && _signInsPerNetwork.TryTake(Networks.Of(Known(address)));

    /// <summary>A new account made from that address, if its network has not used up its day.</summary>
    public bool TryNewAccount(IPAddress? address) => _newAccountsPerNetwork.TryTake(Networks.Of(Known(address)));

    // A request without an address (Kestrel always gives one) counts as one address of its own.
    private static IPAddress Known(IPAddress? address) => address ?? IPAddress.None;
}
