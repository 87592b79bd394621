namespace Marrowdice.Engine;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The name of the owning object.</summary>
    public string Name => GameObject.Name;

    /// <summary>Called when the owning object becomes active in the hierarchy or stops being so.</summary>
    internal virtual void HierarchyActiveChanged(bool active) { }

    /// <summary>Called once when the component is destroyed.</summary>
    internal virtual void Destroyed() { }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
