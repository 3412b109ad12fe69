namespace Tessara.Engine.Core;

/// <summary>Maps the objects and components of a template to their copies.</summary>
public sealed class TemplateCopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the template, else the original itself.</summary>
    public T Resolve<T>(T original) where T : class =>
        map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => map.ContainsKey(original);
}

/// <summary>A value held by a component that must not be shared between a template and its copies (a listener list, say).</summary>
public interface ITemplateCopyable
{
    object CopyForTemplate(TemplateCopyMap map);
}
