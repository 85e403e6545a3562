/*
 * Finds by reflection which frame hooks a component class overrides and caches the flags per type,
 * so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace FlumboozleBirds.Engine.Scenes;

/// <summary>Which per-frame hooks a component class overrides: a class that does not is never visited for them.</summary>
[Flags]
internal enum ComponentHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> ByType = new();

    /// <summary>
    /// Overriding both hooks gives 1 | 2 = 3.
    /// </summary>
    public static ComponentHooks Of(Type type) => ByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnUpdate)) ? ComponentHooks.Update : ComponentHooks.None)
        | (Overrides(t, nameof(Component.OnLateUpdate)) ? ComponentHooks.LateUpdate : ComponentHooks.None));

    /// <summary>
    /// The lookup returns the most derived version, so an override inherited from an intermediate
    /// class counts too; NonPublic is needed because the hooks are protected internal.
    /// </summary>
    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
