namespace Marrowdice.Game;

/// <summary>
/// The rule of the long-lived controllers: the first live one is registered and survives scene loads; one created
/// while another is registered destroys its own object. Registration is reset for every new world.
/// </summary>
internal static class SingleInstance<T> where T : Behaviour
{
    private static T? _registered;

    static SingleInstance() => World.RegisterStaticReset(() => _registered = null);

    /// <summary>The registered controller, or none.</summary>
    public static T? Registered => _registered.IsAlive() ? _registered : null;

    /// <summary>Called from Awake: registers the candidate, or destroys its object when another is registered.</summary>
    public static bool Claim(T candidate)
    {
        if (_registered.IsAlive() && _registered != candidate)
        {
            EngineObject.Destroy(candidate.GameObject);
            return false;
        }
        _registered = candidate;
        EngineObject.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }

    /// <summary>The registered controller; when there is none, one found among the loaded objects or a new one.</summary>
    public static T FindOrCreate(Func<T> create)
    {
        if (!_registered.IsAlive()) _registered = EngineObject.FindObjectOfType<T>() ?? create();
        EngineObject.DontDestroyOnLoad(_registered.GameObject);
        return _registered;
    }
}
