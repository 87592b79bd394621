using System.Numerics;

namespace Marrowdice.Engine;

/// <summary>An object of a scene: a name, a label, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object in the current scene, under the given parent if any.</summary>
    public GameObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        if (parent is null)
        {
            Scene = World.Scenes.SceneForNewRoots;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    /// <summary>The object's name, used by find-by-name.</summary>
    public string Name { get; set; }

    /// <summary>The label that contact handlers compare ("tag").</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Contact layer, 0 to 31; the layer matrix decides which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.NoteAreasChanged();
        }
    }

    private int _layer;

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>The scene this object belongs to (that of its root).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows or hides the object (and so its children); behaviours are enabled or disabled with it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Adds a component. Outside a scene build or prefab its Awake runs at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of the given type, or none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of the given type on this object or its descendants (active ones unless told otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the given type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    /// <summary>The first live, active object with the given name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindByName(name);

    /// <summary>Creates a child object with the given local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.Collect(list, includeInactive);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void ParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (wasRoot && parent is not null) Scene?.RemoveRoot(this);
        if (parent is null)
        {
            Scene = World.Scenes.SceneForNewRoots;
            Scene.AddRoot(this);
        }
        else
        {
            SetSceneRecursive(parent.GameObject.Scene);
        }
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void MarkDestroyed()
    {
        foreach (var child in Transform.Children.ToArray()) child.GameObject.MarkDestroyed();
        var wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (wasActive) c.HierarchyActiveChanged(false);
            c.IsDestroyed = true;
            c.Destroyed();
        }
        IsDestroyed = true;
    }

    private void RefreshActive()
    {
        var parentActive = Transform.Parent is null ? !IsDestroyed : Transform.Parent.GameObject._activeInHierarchy;
        var now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) c.HierarchyActiveChanged(now);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
    }

    public override string ToString() => Name;
}
