/*
 * Turns changes of hierarchy, enabled flag and destruction into Awake, OnEnable, OnDisable and
 * OnDestroy calls made through the host. Callers change the tree or the flag first and then report
 * it here, where the new state decides between waking and disabling. Awoken and EnabledLive on
 * each component record what has already run, so repeated walks do not repeat callbacks. Both tree
 * walks go over snapshots from per-thread pools, because handlers may change the lists being
 * walked.
 */
namespace Tessara.Engine.Core;

/// <summary>Runs the component callbacks when objects and components change state.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// The caller must work out wasActive before its change, since the refresh below overwrites the
    /// old state. An active object moved between two live parents has true on both sides: it goes
    /// to Activate, which skips components already live, so no OnDisable or OnEnable runs.
    /// </summary>
    public static void OnHierarchyChanged(SceneObject obj, bool wasActive)
    {
        obj.RefreshActiveInHierarchy();
        var isActive = obj.ActiveInHierarchy && obj.Scene is { IsLive: true };
        if (wasActive && !isActive)
            Deactivate(obj);
        else if (isActive)
            Activate(obj);
    }

    public static void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy && c.Owner.Scene is { IsLive: true })
            ActivateComponent(c);
    }

    public static void OnEnabledChanged(Component c)
    {
        if (!(c.Owner.ActiveInHierarchy && c.Owner.Scene is { IsLive: true }))
            return;
        // Switching off a single component leaves its routines running; deactivating its object
        // stops them.
        if (c.Enabled)
            ActivateComponent(c);
        else if (c.EnabledLive)
            Disable(c, stopRoutines: false);
    }

    /// <summary>Wakes and enables every component below <paramref name="obj"/> that is active; safe to repeat.</summary>
    public static void Activate(SceneObject obj)
    {
        if (!IsLiveAndActive(obj))
            return;
        // Handlers may reorder, add or destroy siblings while the tree wakes: walk a snapshot, so nobody is skipped.
        var comps = Rent(obj.Components, ref componentLists);
        for (var i = 0; i < comps.Count && IsLiveAndActive(obj); i++)
            ActivateComponent(comps[i]);
        Return(comps, componentLists);
        if (!IsLiveAndActive(obj))
            return;
        var children = Rent(obj.Children, ref objectLists);
        for (var i = 0; i < children.Count && IsLiveAndActive(obj); i++)
        {
            // An earlier handler may have moved this child elsewhere; SetParent has then already
            // dealt with it.
            if (ReferenceEquals(children[i].RawParent, obj))
                Activate(children[i]);
        }
        Return(children, objectLists);
    }

    private static bool IsLiveAndActive(SceneObject obj) =>
        obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Scene is { IsLive: true };

    private static void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !IsLiveAndActive(c.Owner))
            return;
        var host = c.Owner.Host!;
        // Awake does not wait for Enabled: a disabled component on an active object is woken too.
        // The flag is set before the call, so a handler that re-enters this method cannot wake it
        // twice.
        if (!c.Awoken)
        {
            c.Awoken = true;
            host.Invoke(c, static x => x.Awake());
        }
        // Tested afresh because Awake may have disabled, deactivated or destroyed the component,
        // or a nested walk may already have enabled it.
        if (c.Enabled && !c.EnabledLive && c.Owner.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledLive = true;
            host.Register(c);
            host.Invoke(c, static x => x.OnEnable());
        }
    }

    /// <summary>Disables every live component below <paramref name="obj"/> and stops its routines.</summary>
    public static void Deactivate(SceneObject obj)
    {
        var comps = Rent(obj.Components, ref componentLists);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledLive)
                Disable(c, stopRoutines: true);
            else
                c.StopAllRoutines();
        }
        Return(comps, componentLists);
        var children = Rent(obj.Children, ref objectLists);
        for (var i = 0; i < children.Count; i++)
        {
            if (ReferenceEquals(children[i].RawParent, obj))
                Deactivate(children[i]);
        }
        Return(children, objectLists);
    }

    // Snapshot lists, reused so that waking and disabling allocate nothing once warm. Per thread: hosts in
    // different threads (tests) must not share them.
    [ThreadStatic]
    private static Stack<List<Component>>? componentLists;

    [ThreadStatic]
    private static Stack<List<SceneObject>>? objectLists;

    /// <summary>
    /// A rented list is out of the pool until returned, so nested walks get separate lists. The
    /// pool is created here because a thread-static initialiser would run on one thread only.
    /// </summary>
    private static List<T> Rent<T>(IReadOnlyList<T> source, ref Stack<List<T>>? pool)
    {
        pool ??= new Stack<List<T>>();
        var list = pool.Count > 0 ? pool.Pop() : [];
        for (var i = 0; i < source.Count; i++)
            list.Add(source[i]);
        return list;
    }

    private static void Return<T>(List<T> list, Stack<List<T>>? pool)
    {
        list.Clear();
        pool?.Push(list);
    }

    private static void Disable(Component c, bool stopRoutines)
    {
        // Cleared before OnDisable runs, so a handler that deactivates the object again does not
        // disable this component twice.
        c.EnabledLive = false;
        var host = c.Owner.Host;
        host?.Unregister(c);
        if (stopRoutines)
            c.StopAllRoutines();
        if (host is not null)
            host.Invoke(c, static x => x.OnDisable());
    }

    public static void DestroyComponent(Component c, bool live)
    {
        if (c.IsDestroyed)
            return;
        if (c.EnabledLive)
            Disable(c, stopRoutines: true);
        c.StopAllRoutines();
        // OnDestroy goes only to components that were woken in a live scene. IsDestroyed is set
        // afterwards, so GetComponent still finds the component during its handler.
        if (live && c.Awoken && c.Owner.Host is { } host)
            host.Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.DestroyPending = false;
        // Routines started by the destroy handler itself would otherwise never stop.
        c.StopAllRoutines();
    }
}
