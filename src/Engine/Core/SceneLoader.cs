namespace Marrowdice.Engine;

/// <summary>Loads scenes at the end of the frame, keeps objects that survive loads, and finds objects.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly SceneRegistry _registry;
    private readonly Scene _persistent = new("DontDestroyOnLoad");
    private (string Name, AsyncOperation? Operation)? _pending;
    private Scene? _building;

    internal SceneLoader(World world, SceneRegistry registry)
    {
        _world = world;
        _registry = registry;
        Active = new Scene("(empty)");
    }

    /// <summary>The scene now loaded.</summary>
    public Scene Active { get; private set; }

    /// <summary>Name of the scene now loaded.</summary>
    public string ActiveSceneName => Active.Name;

    /// <summary>The scenes this world knows.</summary>
    public SceneRegistry Registry => _registry;

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Persistent => _persistent;

    /// <summary>Raised after a scene has been built and awakened.</summary>
    public event Action<string>? SceneLoaded;

    internal Scene SceneForNewRoots => _building ?? Active;

    /// <summary>Loads a scene at the end of this frame. An unknown name logs an error and nothing changes.</summary>
    public void LoadScene(string name) => Request(name, null);

    /// <summary>Loads a scene in the background; the returned operation completes when it is loaded.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        Request(name, op);
        return op;
    }

    /// <summary>Loads a scene at once (used by hosts for the first scene).</summary>
    public bool LoadNow(string name)
    {
        if (!_registry.Contains(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the list of scenes.");
            return false;
        }
        Perform(name);
        return true;
    }

    internal void Request(string name, AsyncOperation? op)
    {
        if (!_registry.Contains(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the list of scenes.");
            return;
        }
        _pending = (name, op);
    }

    internal bool HasPendingLoad => _pending is not null;

    internal void PerformPending()
    {
        if (_pending is not { } pending) return;
        _pending = null;
        Perform(pending.Name);
        if (pending.Operation is not null) pending.Operation.IsDone = true;
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        if (root.Scene == _persistent) return;
        root.Scene?.RemoveRoot(root);
        _persistent.AddRoot(root);
        root.SetSceneRecursive(_persistent);
    }

    /// <summary>Every loaded root: the persistent ones first, then the active scene's.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in _persistent.Roots.ToArray()) yield return r;
        foreach (var r in Active.Roots.ToArray()) yield return r;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindByName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private void Perform(string name)
    {
        foreach (var root in Active.Roots.ToArray()) _world.DestroyNow(root);
        var scene = new Scene(name);
        Active = scene;
        _building = scene;
        _world.BeginConstruction();
        try
        {
            _registry.Find(name)!.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogError($"Building scene '{name}' failed: {e}");
        }
        finally
        {
            _building = null;
            _world.EndConstruction();
        }
        SceneLoaded?.Invoke(name);
    }
}
