using System.Numerics;

namespace Marrowdice.Engine;

/// <summary>A template that builds a fresh object on demand; Awake runs once the whole copy is wired.</summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    /// <summary>Creates a template from a factory that builds the object under the given parent.</summary>
    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>Builds a copy under the parent, at the factory's local position.</summary>
    public GameObject Instantiate(Transform? parent) => Build(parent, null);

    /// <summary>Builds a copy under the parent, placed at the given canvas position.</summary>
    public GameObject Instantiate(Transform? parent, Vector3 position) => Build(parent, position);

    private GameObject Build(Transform? parent, Vector3? position)
    {
        var world = World.Current;
        world.BeginConstruction();
        GameObject go;
        try
        {
            go = _build(parent);
            if (position is { } p) go.Transform.Position = p;
        }
        finally
        {
            world.EndConstruction();
        }
        return go;
    }
}
