using Tessara.Engine.Core;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// Copy-on-write arrays of listeners: adding or removing builds a new array, so an invocation walks a snapshot
/// that nothing can change under it, and a steady frame allocates nothing.
/// </summary>
internal static class ListenerArray
{
    public static T[] Add<T>(T[] listeners, T listener) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var result = new T[listeners.Length + 1];
        listeners.CopyTo(result, 0);
        result[^1] = listener;
        return result;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>, if any.</summary>
    public static T[] Remove<T>(T[] listeners, T? listener) where T : Delegate
    {
        if (listener is null)
            return listeners;
        for (var i = listeners.Length - 1; i >= 0; i--)
        {
            if (!listeners[i].Equals(listener))
                continue;
            if (listeners.Length == 1)
                return [];
            var result = new T[listeners.Length - 1];
            Array.Copy(listeners, 0, result, 0, i);
            Array.Copy(listeners, i + 1, result, i, listeners.Length - i - 1);
            return result;
        }
        return listeners;
    }

    /// <summary>
    /// The listeners for a copy of a template: a listener that is a method of an object or component inside the
    /// template is pointed at the copy's counterpart; any other listener (a lambda, an outside object) is kept.
    /// </summary>
    public static T[] CopyForTemplate<T>(T[] listeners, TemplateCopyMap map) where T : Delegate
    {
        if (listeners.Length == 0)
            return [];
        var result = new T[listeners.Length];
        for (var i = 0; i < listeners.Length; i++)
            result[i] = Remap(listeners[i], map);
        return result;
    }

    private static T Remap<T>(T listener, TemplateCopyMap map) where T : Delegate
    {
        var invocations = listener.GetInvocationList();
        if (invocations.Length != 1)
        {
            Delegate? combined = null;
            foreach (var d in invocations)
                combined = Delegate.Combine(combined, Remap((T)d, map));
            return (T)combined!;
        }
        var target = listener.Target;
        if (target is not (SceneObject or Component) || !map.Contains(target))
            return listener;
        return (T)Delegate.CreateDelegate(typeof(T), map.Resolve(target), listener.Method);
    }
}
