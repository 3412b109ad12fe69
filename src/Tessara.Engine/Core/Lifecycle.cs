namespace Tessara.Engine;

/// <summary>Runs the component callbacks when objects and components change state.</summary>
internal static class Lifecycle
{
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
        if (c.Enabled)
            ActivateComponent(c);
        else if (c.EnabledLive)
            Disable(c, stopRoutines: false);
    }

    /// <summary>Wakes and enables every component below <paramref name="obj"/> that is active; safe to repeat.</summary>
    public static void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.Scene is not { IsLive: true })
            return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            ActivateComponent(comps[i]);
            if (!obj.ActiveInHierarchy)
                return;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Activate(children[i]);
    }

    private static void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        var host = c.Owner.Host!;
        if (!c.Awoken)
        {
            c.Awoken = true;
            host.Invoke(c, static x => x.Awake());
        }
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
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledLive)
                Disable(c, stopRoutines: true);
            else
                c.StopAllRoutines();
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Deactivate(children[i]);
    }

    private static void Disable(Component c, bool stopRoutines)
    {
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
        if (live && c.Awoken && c.Owner.Host is { } host)
            host.Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.DestroyPending = false;
    }
}
