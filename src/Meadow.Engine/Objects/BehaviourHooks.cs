/*
 * Checks by reflection which of five parameterless hooks a type overrides and caches the answer
 * per type, so a repeated For call is only a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Meadow.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop calls only those.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_cache = new();

    private BehaviourHooks(Type type)
    {
        Frame = Overrides(type, "OnFrame");
        Physics = Overrides(type, "OnPhysicsStep");
        AfterFrame = Overrides(type, "OnAfterFrame");
        FirstFrame = Overrides(type, "OnFirstFrame");
        Quit = Overrides(type, "OnApplicationQuit");
    }

    public bool Frame { get; }

    public bool Physics { get; }

    public bool AfterFrame { get; }

    public bool FirstFrame { get; }

    public bool Quit { get; }

    public static BehaviourHooks For(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourHooks(t));

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetBaseDefinition leads back to where the virtual slot was first declared, so a
        // same-named method declared with new does not count; the last test rules out a type that
        // merely inherits Behaviour's own version.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
