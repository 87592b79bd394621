namespace Marrowdice.Engine;

/// <summary>Base of everything that lives in a scene: it can be destroyed, after which references to it count as gone.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once a destroy without delay has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys a game object or removes a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target) => World.Current.DestroyLater(target, 0);

    /// <summary>Destroys a game object or removes a component after the given engine time.</summary>
    public static void Destroy(EngineObject? target, float seconds) => World.Current.DestroyLater(target, seconds);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => World.Current.Scenes.KeepAcrossLoads(target);

    /// <summary>The first live, active component of the given type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.Current.Scenes.FindObjectOfType<T>();
}

/// <summary>Null-or-destroyed checks, the engine's idea of "none".</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? target) =>
        target is not null && !target.IsDestroyed;
}
