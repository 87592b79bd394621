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
        var host = World.TryCurrent is null ? GameSettings.Defaults[GameSettings.BackendHost]! : GameSettings.Get(GameSettings.BackendHost);
        loginApi = $"http://{host}:6000/api/v1/auth/";
        baseURL = $"http://{host}:6000/api/v1/member/";
    }
}
