using System.Collections;
using Tessara.Engine.Input;
using Tessara.Engine.Routines;
using Tessara.Engine.Timing;

namespace Tessara.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls, in this order:
/// <see cref="Awake"/> once when the object first becomes active in a live scene, <see cref="OnEnable"/>
/// each time it becomes active and enabled, <see cref="Start"/> once before its first <see cref="Update"/>,
/// then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> while active and enabled,
/// <see cref="OnDisable"/> when it stops being so and <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; private set; } = null!;

    public EngineHost Host => Owner.Host ?? throw new InvalidOperationException($"'{Owner}' is not in a running scene.");

    public GameTime Time => Host.Time;

    public InputState Input => Host.Input;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
                return;
            enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => EnabledLive;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledLive { get; set; }
    internal bool DestroyPending { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int LateUpdateSlot { get; set; } = -1;
    internal int FixedUpdateSlot { get; set; } = -1;
    internal List<Routine>? RoutinesInternal { get; set; }

    internal void AttachTo(SceneObject owner) => Owner = owner;

    /// <summary>Called on a fresh copy made from a template, before it joins the copied object.</summary>
    internal void ResetEngineState(SceneObject owner)
    {
        Owner = owner;
        Awoken = false;
        Started = false;
        EnabledLive = false;
        DestroyPending = false;
        IsDestroyed = false;
        UpdateSlot = -1;
        LateUpdateSlot = -1;
        FixedUpdateSlot = -1;
        RoutinesInternal = null;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>The program is about to quit.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>Called on the copy after a template has been copied, with the map from original to copied objects.</summary>
    protected internal virtual void OnCopiedFromTemplate(TemplateCopyMap map) { }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait and stops when this component is destroyed or its object deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // A routine runs only while its object is active in a running scene; anywhere else it would never be stopped.
        if (IsDestroyed || Owner is null || !Owner.ActiveInHierarchy || Owner.IsDestroyed || Owner.Scene is not { IsLive: true })
            throw new InvalidOperationException($"Routine started on '{this}', which is not active in a running scene.");
        return Host.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (RoutinesInternal is null)
            return;
        for (var i = RoutinesInternal.Count - 1; i >= 0; i--)
            RoutinesInternal[i].Stop();
        RoutinesInternal.Clear();
    }

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T RequireComponent<T>() where T : class => Owner.RequireComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending)
            return;
        if (Owner.Host is { } host)
            host.QueueDestroy(this);
        else
            DestroyImmediate();
    }

    public void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        Lifecycle.DestroyComponent(this, Owner.Scene is { IsLive: true });
        Owner.RemoveComponentInternal(this);
    }

    public override string ToString() => $"{GetType().Name} on {Owner}";
}
