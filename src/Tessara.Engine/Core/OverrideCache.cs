/*
 * Finds by reflection which of the three per-frame callbacks a component type overrides and
 * remembers the answer per type as combined flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessara.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, so that only those are called.</summary>
internal static class OverrideCache
{
    [Flags]
    public enum Callbacks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var result = Callbacks.None;
        if (Overrides(t, nameof(Component.Update)))
            result |= Callbacks.Update;
        if (Overrides(t, nameof(Component.LateUpdate)))
            result |= Callbacks.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate)))
            result |= Callbacks.FixedUpdate;
        return result;
    });

    private static bool Overrides(Type t, string name)
    {
        // Asking for no parameters keeps overloads such as Update(float) from matching.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup returns the most derived version, so an override in an intermediate base
        // class counts for its subclasses too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
