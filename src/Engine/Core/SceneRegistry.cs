namespace Marrowdice.Engine;

/// <summary>The scenes a world can load: a name and the builder that creates the scene's objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) the builder of a scene.</summary>
    public SceneRegistry Add(string name, Action build)
    {
        _builders[name] = build;
        return this;
    }

    /// <summary>True when a scene of that exact name is known.</summary>
    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>The known scene names.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    internal Action? Find(string name) => _builders.GetValueOrDefault(name);
}
