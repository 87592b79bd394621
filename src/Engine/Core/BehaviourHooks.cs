/*
 * Finds by reflection which lifecycle methods a behaviour type overrides and keeps the answer per
 * type as bit flags. Behaviour.RunAwake asks for the flags before Awake runs and stores them in
 * Hooks; SyncEnabled then counts a behaviour with neither Start nor Update as already started.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Marrowdice.Engine;

/// <summary>Which lifecycle methods a behaviour type overrides, so the frame calls only those.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    ContactEnter = 2,
    ContactStay = 4,
    ContactExit = 8,
    Pause = 16,
    Focus = 32,
    Start = 64,
}

internal static class BehaviourHookTable
{
    /// <summary>The members a behaviour's type is looked at for.</summary>
    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    /// <summary>
    /// Threads that miss at the same moment each inspect the type and store equal flags, so no lock
    /// is needed.
    /// </summary>
    public static BehaviourHooks For([DynamicallyAccessedMembers(Looked)] Type type) => Cache.TryGetValue(type, out var hooks) ? hooks : Cache[type] = Inspect(type);

    private static BehaviourHooks Inspect([DynamicallyAccessedMembers(Looked)] Type type)
    {
        var hooks = BehaviourHooks.None;
        // The names are plain strings: if a method is renamed in Behaviour but not here, the
        // lookup gives null and its flag stays unset.
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "Start")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "OnTriggerEnter2D")) hooks |= BehaviourHooks.ContactEnter;
        if (Overrides(type, "OnTriggerStay2D")) hooks |= BehaviourHooks.ContactStay;
        if (Overrides(type, "OnTriggerExit2D")) hooks |= BehaviourHooks.ContactExit;
        if (Overrides(type, "OnApplicationPause")) hooks |= BehaviourHooks.Pause;
        if (Overrides(type, "OnApplicationFocus")) hooks |= BehaviourHooks.Focus;
        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Looked)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An inherited override from a class between Behaviour and this type counts too, as its
        // declaring type is not Behaviour.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
