using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessara.Engine;

/// <summary>
/// Copies an object tree with its components. Fields that refer to objects or components inside the template
/// are pointed at their copies; lists and arrays are copied; values that must not be shared copy themselves
/// through <see cref="ITemplateCopyable"/>; everything else (pictures, texts, settings) is shared.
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
        foreach (var (_, c) in components)
            c.OnCopiedFromTemplate(map);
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
            if (!ReferenceEquals(mapped, value))
                field.SetValue(copy, mapped);
        }
    }

    private static object? CopyValue(object value, Type declared, TemplateCopyMap map)
    {
        switch (value)
        {
            case SceneObject or Component:
                return map.Resolve(value);
            case ITemplateCopyable copyable:
                return copyable.CopyForTemplate(map);
            case string or Delegate:
                return value;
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
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        result.Add(item is null ? null : CopyValue(item, item.GetType(), map));
                    return result;
                }
            default:
                _ = declared;
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                    fields.Add(f);
            }
        }
        return [.. fields];
    });
}
