using System.Numerics;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Core;

/// <summary>
/// An object of a scene: a name, a place in the hierarchy, a 2D transform, an active flag and components.
/// An object that belongs to no scene (a template) gets no lifecycle calls until it is copied or added into one.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private Vector2 localPosition;
    private Vector2 localScale = Vector2.One;
    private float localRotation;

    public SceneObject(string name = "Object") => Name = name;

    public string Name { get; set; }

    /// <summary>A free tag for layer masks of ray tests (0..31).</summary>
    public int Layer { get; set; }

    /// <summary>The scene this object lives in, or null for a detached object or template.</summary>
    public Scene? Scene { get; private set; }

    public EngineHost? Host => Scene?.Host;

    /// <summary>The parent object; null for a top-level object of a scene and for a detached object.</summary>
    public SceneObject? Parent => parent is { IsSceneRoot: true } ? null : parent;

    internal SceneObject? RawParent => parent;

    internal bool IsSceneRoot { get; init; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (parent is null)
                return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    // ---- transform ----

    public Vector2 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Rotation in degrees, counter-clockwise in world space.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    /// <summary>Scale about the pivot; for UI objects it also scales the layout rectangles below.</summary>
    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            UiRect.InvalidateAll();
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(localPosition);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p is { IsSceneRoot: false }; p = p.parent)
                m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent is null)
            {
                localPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            localPosition = Vector2.Transform(value, inv);
        }
    }

    public Vector2 WorldScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent)
                s *= p.localScale;
            return s;
        }
    }

    // ---- hierarchy ----

    /// <summary>Moves this object under <paramref name="newParent"/> (null: top level of its scene), at the end or at <paramref name="index"/>.</summary>
    public void SetParent(SceneObject? newParent, int index = int.MaxValue)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        if (newParent is null)
        {
            if (Scene is null)
            {
                Detach();
                return;
            }
            newParent = Scene.Root;
        }
        if (newParent.IsDestroyed)
            throw new InvalidOperationException($"Object '{Name}' cannot move under '{newParent.Name}', which is destroyed.");
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"Object '{Name}' cannot become a child of itself or of its descendants.");
        }

        var wasActive = ActiveInHierarchy && Scene is { IsLive: true };
        var oldScene = Scene;
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Insert(Math.Clamp(index, 0, newParent.children.Count), this);
        var newScene = newParent.Scene;
        if (!ReferenceEquals(oldScene, newScene))
            SetSceneRecursive(newScene);
        // Layout rectangles depend on the parent's.
        UiRect.InvalidateAll();
        Lifecycle.OnHierarchyChanged(this, wasActive);
    }

    /// <summary>Removes this object from its parent and scene; it becomes a detached object.</summary>
    public void Detach()
    {
        if (parent is null)
            return;
        var wasActive = ActiveInHierarchy && Scene is { IsLive: true };
        parent.children.Remove(this);
        parent = null;
        if (wasActive)
            Lifecycle.Deactivate(this);
        SetSceneRecursive(null);
        RefreshActiveInHierarchy();
        UiRect.InvalidateAll();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children)
            c.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        ActiveInHierarchy = activeSelf && (parent?.ActiveInHierarchy ?? true);
        foreach (var c in children)
            c.RefreshActiveInHierarchy();
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy && Scene is { IsLive: true };
        activeSelf = active;
        Lifecycle.OnHierarchyChanged(this, wasActive);
    }

    /// <summary>Finds a descendant by a path of names separated by '/', such as "Panel/Buttons/Ok".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            if (part.IsEmpty)
                continue;
            SceneObject? next = null;
            foreach (var c in current.children)
            {
                if (part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the top level of the scene, such as "Canvas/Panel/Ok".</summary>
    public string Path
    {
        get
        {
            var p = Parent;
            return p is null ? Name : p.Path + "/" + Name;
        }
    }

    public IEnumerable<SceneObject> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in children)
        {
            foreach (var d in c.DescendantsAndSelf())
                yield return d;
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
            throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        if (component.Owner is not null)
            throw new InvalidOperationException("A component belongs to one object.");
        component.AttachTo(this);
        components.Add(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    internal void AddClonedComponent(Component component) => components.Add(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Object '{Path}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var c in children)
            c.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is { IsSceneRoot: false }; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys this object and its descendants at the end of the frame (at once when detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending)
            return;
        if (Host is { } host)
            host.QueueDestroy(this);
        else
            DestroyImmediate();
    }

    /// <summary>Destroys this object now: disables and destroys its components, then removes it from its parent.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        var live = Scene is { IsLive: true };
        if (live && ActiveInHierarchy)
            Lifecycle.Deactivate(this);
        MarkDestroyed(live);
        parent?.children.Remove(this);
        parent = null;
        SetSceneRecursive(null);
    }

    private void MarkDestroyed(bool live)
    {
        // Children first, so a parent's destroy handler still sees a consistent object.
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].MarkDestroyed(live);
        for (var i = components.Count - 1; i >= 0; i--)
            Lifecycle.DestroyComponent(components[i], live);
        IsDestroyed = true;
        DestroyPending = false;
    }

    public override string ToString() => Scene is null ? Name : Path;

    /// <summary>Copies <paramref name="template"/> with its descendants and components under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        TemplateCloner.Instantiate(template, parent);

    internal void CopyTransformFrom(SceneObject source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        activeSelf = source.activeSelf;
        Layer = source.Layer;
    }

    internal void SetSceneForRoot(Scene scene) => Scene = scene;

    internal void AddChildRaw(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
    }
}
