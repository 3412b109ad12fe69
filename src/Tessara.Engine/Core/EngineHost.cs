using System.Numerics;
using Tessara.Engine.Input;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.Routines;
using Tessara.Engine.Timing;
using Tessara.Engine.Ui;
using Tessara.Engine.World;

namespace Tessara.Engine.Core;

/// <summary>
/// Runs frames: posted work, fixed ticks, UI events, updates, routines, drawing, then the end-of-frame
/// routines, destruction and scene loads. One host, one main thread; windowed and headless hosts drive it alike.
/// </summary>
public sealed class EngineHost
{
    private readonly ComponentList updates = new(static c => c.UpdateSlot, static (c, s) => c.UpdateSlot = s);
    private readonly ComponentList lateUpdates = new(static c => c.LateUpdateSlot, static (c, s) => c.LateUpdateSlot = s);
    private readonly ComponentList fixedUpdates = new(static c => c.FixedUpdateSlot, static (c, s) => c.FixedUpdateSlot = s);
    private readonly List<Component> pendingStarts = [];
    private readonly List<SceneObject> pendingObjectDestroys = [];
    private readonly List<Component> pendingComponentDestroys = [];
    private readonly List<Exception> failures = [];
    private readonly SynchronizationContext mainThreadContext;

    public EngineHost(IRenderer renderer, PlatformServices platform)
    {
        Renderer = renderer;
        Platform = platform;
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Ui = new UiSystem(this);
        World = new WorldSystem(this);
        Ui.UpdateScale(renderer.ScreenSize);
        mainThreadContext = Dispatcher.CreateSynchronizationContext();
        Dispatcher.Failed = e => ReportException(e, null, "dispatched work");
    }

    public IRenderer Renderer { get; }

    public PlatformServices Platform { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public UiSystem Ui { get; }

    public WorldSystem World { get; }

    /// <summary>The colour the frame is cleared with.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public bool QuitRequested { get; private set; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    /// <summary>When set, failures inside callbacks are collected and thrown at the end of the frame (tests).</summary>
    public bool RethrowFailures { get; set; }

    /// <summary>
    /// What this host makes current while it runs engine code (the running game in the game's hosts); none by default.
    /// </summary>
    public IHostContext? Context { get; set; }

    /// <summary>Makes <see cref="Context"/> current until the scope is disposed, for work done outside a frame.</summary>
    public HostContextScope EnterContext() => new(Context);

    /// <summary>Raised for every exception that escaped a component callback or routine.</summary>
    public event Action<Exception, Component?>? ComponentFailed;

    /// <summary>Steps one frame that lasted <paramref name="deltaSeconds"/>. Input must have been fed before.</summary>
    public void Step(float deltaSeconds)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        InFrame = true;
        using var context = EnterContext();
        // Continuations of tasks awaited inside the frame come back through the dispatcher, on the main thread.
        var outerContext = EnterMainThreadContext();
        try
        {
            Time.Advance(deltaSeconds);
            Ui.UpdateScale(Renderer.ScreenSize);
            Dispatcher.Drain();
            RunStarts();
            RunFixedTicks();
            Ui.ProcessPointer();
            RunList(updates, static c => c.Update());
            Routines.Resume(WaitKind.Frame);
            RunList(lateUpdates, static c => c.LateUpdate());
            Draw();
            Routines.Resume(WaitKind.EndOfFrame);
            FlushDestroys();
            Scenes.ApplyPendingLoad();
            Platform.EndFrame(Renderer.ScreenSize);
            updates.Compact();
            lateUpdates.Compact();
            fixedUpdates.Compact();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(outerContext);
        }
        ThrowCollectedFailures();
    }

    /// <summary>With <see cref="RethrowFailures"/>, throws what failed since the last call.</summary>
    internal void ThrowCollectedFailures()
    {
        if (RethrowFailures && failures.Count > 0)
        {
            var all = failures.ToArray();
            failures.Clear();
            throw new AggregateException("A component failed during the frame.", all);
        }
    }

    /// <summary>Makes the dispatcher's context current; returns the one to put back afterwards.</summary>
    internal SynchronizationContext? EnterMainThreadContext()
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThreadContext);
        return outer;
    }

    private void Draw()
    {
        Renderer.BeginFrame(ClearColor);
        World.Draw(Renderer);
        Ui.Draw(Renderer);
        Renderer.EndFrame();
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
            return;
        // Components enabled during a Start get theirs on the next frame.
        var count = pendingStarts.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pendingStarts[i];
            if (c.Started || !c.EnabledLive || c.IsDestroyed)
                continue;
            c.Started = true;
            Invoke(c, static x => x.Start());
        }
        pendingStarts.RemoveRange(0, count);
    }

    private void RunFixedTicks()
    {
        var step = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= step)
        {
            Time.FixedAccumulator -= step;
            Time.InFixedStep = true;
            RunList(fixedUpdates, static c => c.FixedUpdate());
            Routines.Resume(WaitKind.FixedTick);
            Time.InFixedStep = false;
        }
    }

    private void RunList(ComponentList list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is { Started: true, EnabledLive: true })
                Invoke(c, call);
        }
    }

    /// <summary>Tells every live component that the window gained or lost the focus.</summary>
    public void NotifyFocusChanged(bool focused)
    {
        using var context = EnterContext();
        foreach (var c in LiveComponents())
        {
            // A handler may have destroyed a component that comes later in the list.
            if (!c.IsDestroyed)
                Invoke(c, focused ? static x => x.OnFocusChanged(true) : static x => x.OnFocusChanged(false));
        }
    }

    /// <summary>Tells every live component that the program quits, and marks the host as quitting.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        using var context = EnterContext();
        foreach (var c in LiveComponents())
        {
            if (!c.IsDestroyed)
                Invoke(c, static x => x.OnQuit());
        }
    }

    private List<Component> LiveComponents()
    {
        var list = new List<Component>();
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
        {
            if (scene is null)
                continue;
            foreach (var obj in scene.Root.DescendantsAndSelf())
            {
                foreach (var c in obj.Components)
                {
                    if (c.Awoken && !c.IsDestroyed)
                        list.Add(c);
                }
            }
        }
        return list;
    }

    /// <summary>Finds an object by path in the active scene, then in the persistent one.</summary>
    public SceneObject? Find(string path) => Scenes.Find(path);

    // ---- internal services for components ----

    internal void Register(Component c)
    {
        var callbacks = OverrideCache.For(c.GetType());
        if ((callbacks & OverrideCache.Callbacks.Update) != 0)
            updates.Add(c);
        if ((callbacks & OverrideCache.Callbacks.LateUpdate) != 0)
            lateUpdates.Add(c);
        if ((callbacks & OverrideCache.Callbacks.FixedUpdate) != 0)
            fixedUpdates.Add(c);
        if (!c.Started)
            pendingStarts.Add(c);
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(e, c, "callback");
        }
    }

    internal void ReportException(Exception e, Component? c, string where)
    {
        Log.Exception(e, $"<color=red>Exception in {where} of {c?.ToString() ?? "engine"}</color>");
        ComponentFailed?.Invoke(e, c);
        if (RethrowFailures)
            failures.Add(e);
    }

    internal void QueueDestroy(SceneObject obj)
    {
        obj.DestroyPending = true;
        pendingObjectDestroys.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        c.DestroyPending = true;
        pendingComponentDestroys.Add(c);
    }

    private void FlushDestroys()
    {
        // Destroy handlers may destroy more; keep going until nothing is left.
        while (pendingComponentDestroys.Count > 0 || pendingObjectDestroys.Count > 0)
        {
            for (var i = 0; i < pendingComponentDestroys.Count; i++)
                pendingComponentDestroys[i].DestroyImmediate();
            pendingComponentDestroys.Clear();
            for (var i = 0; i < pendingObjectDestroys.Count; i++)
                pendingObjectDestroys[i].DestroyImmediate();
            pendingObjectDestroys.Clear();
        }
    }

    /// <summary>The drawable size in pixels.</summary>
    public Vector2 ScreenSize => Renderer.ScreenSize;
}
