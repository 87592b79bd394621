using System.Collections.Concurrent;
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
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static BehaviourHooks Inspect(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "Start")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "OnTriggerEnter2D")) hooks |= BehaviourHooks.ContactEnter;
        if (Overrides(type, "OnTriggerStay2D")) hooks |= BehaviourHooks.ContactStay;
        if (Overrides(type, "OnTriggerExit2D")) hooks |= BehaviourHooks.ContactExit;
        if (Overrides(type, "OnApplicationPause")) hooks |= BehaviourHooks.Pause;
        if (Overrides(type, "OnApplicationFocus")) hooks |= BehaviourHooks.Focus;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
