using Marrowdice.Engine.Web;

namespace Marrowdice.Game.Backend;

/// <summary>
/// The backend's two base addresses: under the base address setting when it is set, otherwise built from the backend
/// host setting with scheme http, port 6000 and the fixed paths.
/// </summary>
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

    /// <summary>Where the backend is: scheme, host and port, and any path under which its two bases lie, ending in "/".</summary>
    public static string backendRoot { get; private set; } = "";

    private static void Build()
    {
        backendRoot = World.TryCurrent is null ? HostRoot(Fallback) : ConfiguredBase() ?? HostRoot(GameSettings.Get(GameSettings.BackendHost));
        loginApi = backendRoot + "api/v1/auth/";
        baseURL = backendRoot + "api/v1/member/";
    }

    private static string Fallback => GameSettings.Defaults[GameSettings.BackendHost]!;

    // Tokens, ID tokens and UPI addresses travel to this address: plain http only where no other machine on the
    // internet sits on the way.
    private static string? ConfiguredBase()
    {
        var setting = GameSettings.Get(GameSettings.BackendBaseAddress);
        if (setting.Length == 0) return null;
        if (!Uri.TryCreate(setting, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http") || uri.UserInfo.Length > 0
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            Debug.LogError($"The backend base address '{setting}' is not an http or https address without user, query or fragment; using the backend host.");
        else if (uri.Scheme == "http" && !LocalAddress.IsLoopbackOrPrivate(setting))
            Debug.LogError($"The backend base address '{setting}' is plain http off this machine and private networks; use https. Using the backend host.");
        else return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/";
        return null;
    }

    private static string HostRoot(string host)
    {
        if (AddressOf(host) is not { } address)
        {
            // Anything but a bare host (a scheme, a port, a path) would change where the requests go.
            Debug.LogError($"The backend host setting '{host}' is not a host name or address; using {Fallback}.");
            address = AddressOf(Fallback)!;
        }
        return $"http://{address}:6000/";
    }

    private static string? AddressOf(string host) => Uri.CheckHostName(host) switch
    {
        UriHostNameType.Dns or UriHostNameType.IPv4 => host,
        UriHostNameType.IPv6 => host.StartsWith('[') ? host : $"[{host}]",
        _ => null,
    };
}
