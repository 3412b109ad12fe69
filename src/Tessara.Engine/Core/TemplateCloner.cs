/*
 * Copies a template in passes: first the objects, then shallow clones of their components, then
 * the clones' fields, and last the OnCopiedFromTemplate hooks. The first two passes fill a
 * TemplateCopyMap from originals to copies, and the field pass relies on it being complete, since
 * a field may refer to anything in the tree. CopyValue picks the treatment of each value and
 * recurses through arrays and collections. The copy joins its parent only at the very end, so
 * lifecycle callbacks see finished components.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessara.Engine.Core;

/// <summary>
/// Copies an object tree with its components. Fields that refer to objects or components inside the template
/// are pointed at their copies, and so are delegates bound to them; arrays and the standard generic collections
/// (list, dictionary, set, queue, stack) are copied; values that must not be shared copy themselves through
/// <see cref="ITemplateCopyable"/>; everything else (pictures, texts, settings, closures) is shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
            throw new InvalidOperationException($"Template '{template.Name}' is destroyed.");
        var map = new TemplateCopyMap();
        var copy = CopyObjects(template, map);
        var components = new List<(Component Original, Component Copy)>();
        CopyComponents(template, map, components);
        foreach (var (_, c) in components)
            RemapFields(c, map);
        // A separate loop, so that a hook can reach any other copied component with its fields
        // already remapped.
        foreach (var (_, c) in components)
            c.OnCopiedFromTemplate(map);
        // SetParent may wake the copy at once if the parent is in a live scene; done earlier,
        // Awake would run on fields that still point into the template. Without a parent the copy
        // stays detached.
        if (parent is not null)
            copy.SetParent(parent);
        return copy;
    }

    private static SceneObject CopyObjects(SceneObject source, TemplateCopyMap map)
    {
        var copy = new SceneObject(source.Name);
        copy.CopyTransformFrom(source);
        map.Add(source, copy);
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed)
                continue;
            // Linked directly, without SetParent, because the copy has no scene yet and needs no
            // lifecycle or layout work.
            copy.AddChildRaw(CopyObjects(child, map));
        }
        return copy;
    }

    private static void CopyComponents(SceneObject source, TemplateCopyMap map, List<(Component, Component)> made)
    {
        var target = map.Resolve(source);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            // The clone takes over private fields as well and runs no constructor. It is shallow:
            // until RemapFields runs, its lists and references are those of the original.
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            copy.ResetEngineState(target);
            target.AddClonedComponent(copy);
            map.Add(c, copy);
            made.Add((c, copy));
        }
        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
                CopyComponents(child, map, made);
        }
        // CopyTransformFrom brings over only the object's own active flag, so the hierarchy state
        // is worked out here, once the components below have been copied.
        target.RefreshActiveInHierarchy();
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void RemapFields(Component copy, TemplateCopyMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null)
                continue;
            var mapped = CopyValue(value, field.FieldType, map);
            // Shared values come back as the same reference and need no write.
            if (!ReferenceEquals(mapped, value))
                field.SetValue(copy, mapped);
        }
    }

    private static object? CopyValue(object value, Type declared, TemplateCopyMap map)
    {
        // The order of cases matters: a type that copies itself is asked before the array and
        // collection rules apply. Only objects and components go through the map, so a list held
        // by two fields becomes two lists.
        switch (value)
        {
            case SceneObject or Component:
                return map.Resolve(value);
            case ITemplateCopyable copyable:
                return copyable.CopyForTemplate(map);
            case string:
                return value;
            case Delegate d:
                return RebindDelegate(d, map);
            case Array array when array.Rank == 1:
                {
                    var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        var item = array.GetValue(i);
                        result.SetValue(item is null ? null : CopyValue(item, item.GetType(), map), i);
                    }
                    return result;
                }
            case Array array:
                return CopyMultiDimensional(array, map);
            default:
                _ = declared;
                return CopyCollection(value, map) ?? value;
        }
    }

    /// <summary>A delegate bound to a template's object or component calls the copy's instead; other delegates are shared.</summary>
    private static Delegate RebindDelegate(Delegate d, TemplateCopyMap map)
    {
        // Each call of a multicast delegate is judged alone and recombined in order. With one call
        // bound to a template component and one static call, the first is rebound and the second
        // kept. A closure's target is not in the map, so it stays shared.
        var calls = d.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var call in calls)
        {
            var target = call.Target;
            var rebound = call;
            if (target is not null && map.Contains(target))
            {
                rebound = Delegate.CreateDelegate(call.GetType(), map.Resolve(target), call.Method);
                changed = true;
            }
            result = Delegate.Combine(result, rebound);
        }
        return changed ? result! : d;
    }

    private static Array CopyMultiDimensional(Array array, TemplateCopyMap map)
    {
        // The clone keeps lengths, lower bounds and null slots; primitive elements need nothing
        // more.
        var result = (Array)array.Clone();
        if (array.GetType().GetElementType()!.IsPrimitive)
            return result;
        var index = new int[array.Rank];
        for (var flat = 0; flat < array.Length; flat++)
        {
            // Turns the flat position into one index per dimension, the last varying fastest. In a
            // 2 by 3 array, flat 4 gives 4 % 3 = 1 for the last dimension and leaves 4 / 3 = 1 for
            // the first, so [1, 1].
            var rest = flat;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var length = array.GetLength(d);
                index[d] = array.GetLowerBound(d) + (rest % length);
                rest /= length;
            }
            var item = array.GetValue(index);
            if (item is not null)
                result.SetValue(CopyValue(item, item.GetType(), map), index);
        }
        return result;
    }

    /// <summary>Copies the standard generic collections (keeping their comparers), or returns null for anything else.</summary>
    private static object? CopyCollection(object value, TemplateCopyMap map)
    {
        var type = value.GetType();
        if (!type.IsGenericType)
            return null;
        // Only the exact collection types match; a class derived from List<T> returns null here,
        // and CopyValue then shares it.
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>))
        {
            var list = (IList)value;
            var result = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
                result.Add(CopyItem(item, map));
            return result;
        }
        if (definition == typeof(Dictionary<,>))
        {
            // The comparer must carry over, or a dictionary with case-insensitive keys would stop
            // finding them. Keys are copied like values, so a template component used as a key
            // becomes its copy.
            var result = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry entry in (IDictionary)value)
                result.Add(CopyItem(entry.Key, map)!, CopyItem(entry.Value, map));
            return result;
        }
        if (definition == typeof(HashSet<>))
            return CopyByAdding(value, Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!, "Add", map, reverse: false);
        if (definition == typeof(Queue<>))
            return CopyByAdding(value, Activator.CreateInstance(type)!, "Enqueue", map, reverse: false);
        if (definition == typeof(Stack<>))
            return CopyByAdding(value, Activator.CreateInstance(type)!, "Push", map, reverse: true);
        return null;
    }

    private static object CopyByAdding(object source, object result, string addMethod, TemplateCopyMap map, bool reverse)
    {
        var add = result.GetType().GetMethod(addMethod)!;
        var items = new List<object?>();
        foreach (var item in (IEnumerable)source)
            items.Add(CopyItem(item, map));
        // A stack enumerates from the top: pushing 1, 2, 3 yields 3, 2, 1. Reversing before
        // pushing puts 3 back on top.
        if (reverse)
            items.Reverse();
        foreach (var item in items)
            add.Invoke(result, [item]);
        return result;
    }

    private static object? CopyItem(object? item, TemplateCopyMap map) => item is null ? null : CopyValue(item, item.GetType(), map);

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return private fields of base classes, so each level is read by
        // itself. The walk stops before Component, whose own fields are not remapped here.
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Non-generic value types, such as numbers and vectors, were already copied by the
                // memberwise clone.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                    fields.Add(f);
            }
        }
        return [.. fields];
    });
}
