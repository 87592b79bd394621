namespace Marrowdice.Game.Backend;

/// <summary>The backend's two base addresses, built from the backend host setting; scheme, port and paths are fixed.</summary>
public static class StaticStrings
{
    static StaticStrings()
    {
        World.RegisterStaticReset(Build);
        Build();
    }

    /// <summary>The authentication base, for the sign-in requests.</summary>
    public static string loginApi { get; private set; } = "";

    /// <summary>The member base, for every other request.</summary>
    public static string baseURL { get; private set; } = "";

    private static void Build()
    {
        var fallback = GameSettings.Defaults[GameSettings.BackendHost]!;
        var host = World.TryCurrent is null ? fallback : GameSettings.Get(GameSettings.BackendHost);
        var address = AddressOf(host);
        if (address is null)
        {
            // Anything but a bare host (a scheme, a port, a path) would change where the requests go.
            Debug.LogError($"The backend host setting '{host}' is not a host name or address; using {fallback}.");
            address = AddressOf(fallback)!;
        }
        loginApi = $"http://{address}:6000/api/v1/auth/";
        baseURL = $"http://{address}:6000/api/v1/member/";
    }

    private static string? AddressOf(string host) => Uri.CheckHostName(host) switch
    {
        UriHostNameType.Dns or UriHostNameType.IPv4 => host,
        UriHostNameType.IPv6 => host.StartsWith('[') ? host : $"[{host}]",
        _ => null,
    };
}
