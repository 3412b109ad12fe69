/*
 * Drives a headless engine host frame by frame and checks when components wake, start, update,
 * disable and die. Probe components write "Tag.Callback" lines into a shared CallLog, and their
 * OnCall hook lets a test change the world from inside a callback. The usual path is to register a
 * scene builder, load it, step the host, then compare the log. CallLog.Take empties the log, so an
 * assertion after it covers just what happened since, which makes the order of steps and Takes
 * part of each expectation.
 */
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Timing;

namespace Tessara.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Builds an object that belongs to no scene. Tag and Log can be set after AddComponent because
    /// a detached object gets no Awake that would need them.
    /// </summary>
    private static T Detached<T>(string name, CallLog log) where T : Probe, new()
    {
        var obj = new SceneObject(name);
        var probe = obj.AddComponent<T>();
        probe.Tag = name;
        probe.Log = log;
        return probe;
    }

    [Fact]
    public void Callbacks_follow_the_lifecycle_across_activation_changes_and_a_scene_load()
    {
        // Leaves Update and LateUpdate out of the log, so the expected lists hold state changes
        // and not per-frame noise.
        var log = new CallLog { RecordFrames = false };
        var host = new HeadlessHost();
        var scenes = host.Host.Scenes;
        Probe a = null!, b = null!, c = null!;
        scenes.Register(0, "First", scene =>
        {
            a = scene.Add<Probe>("A", log);
            b = scene.Add<Probe>("B", log, a.Owner);
            c = scene.Add<Probe>("C", log);
            // C is switched off while the scene is still being built, so the load wakes A and B
            // but leaves C without even an Awake.
            c.Owner.SetActive(false);
            // Marks the end of the builder in the log, which proves that waking comes after
            // building.
            log.Add("built");
        });
        scenes.Register(1, "Second", scene =>
        {
            scene.Add<Probe>("D", log);
            log.Add("built again");
        });
        // The persistent scene is already live before any numbered scene is loaded, so adding P
        // wakes and enables it at once.
        var keep = Detached<Probe>("P", log);
        scenes.Persistent.Add(keep.Owner);
        Assert.Equal(["P.Awake", "P.OnEnable"], log.Take());

        host.LoadScene(0);
        Assert.Equal(["built", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], log.Take());

        // Start is held back until the first frame, and the persistent scene's P goes before the
        // loaded scene's objects.
        host.Step();
        Assert.Equal(["P.Start", "A.Start", "B.Start"], log.Take());

        // Deactivating A also disables its child B. B keeps its own ActiveSelf flag and loses only
        // ActiveInHierarchy, which is why it comes back with A later.
        a.Owner.SetActive(false);
        Assert.Equal(["A.OnDisable", "B.OnDisable"], log.Take());
        Assert.False(b.Owner.ActiveInHierarchy);
        Assert.True(b.Owner.ActiveSelf);

        // First activation of C: the postponed Awake runs now, and Start follows in the next
        // frame.
        c.Owner.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], log.Take());
        host.Step();
        Assert.Equal(["C.Start"], log.Take());

        // Awake belongs to the first activation, so switching A back on yields OnEnable alone for
        // A and B.
        a.Owner.SetActive(true);
        Assert.Equal(["A.OnEnable", "B.OnEnable"], log.Take());
        // Toggling Enabled fires its callbacks inside the setter, so both lines are there without
        // a frame in between.
        b.Enabled = false;
        b.Enabled = true;
        Assert.Equal(["B.OnDisable", "B.OnEnable"], log.Take());
        // All live components have started by now, so re-enabling must not lead to a second Start.
        host.Step();
        Assert.Empty(log.Take());

        // Keeps the old scene, since Active refers to another one after the load.
        var firstScene = scenes.Active!;
        // Load on the scene manager just queues the request; the log stays empty until the next
        // step carries it out.
        scenes.Load(1);
        Assert.Empty(log.Lines);
        host.Step();
        var unload = log.Take();
        // Everything of the old scene is disabled before anything is destroyed; then the new scene is built and woken.
        Assert.Equal(["A.OnDisable", "B.OnDisable", "C.OnDisable"], unload[..3]);
        // Sorted before comparing, so the order in which the objects are destroyed is left open
        // while the disable order above is fixed.
        Assert.Equal(["A.OnDestroy", "B.OnDestroy", "C.OnDestroy"], unload[3..6].Order());
        Assert.Equal(["built again", "D.Awake", "D.OnEnable"], unload[6..]);
        Assert.All([a, b, c], p => Assert.True(p.IsDestroyed));
        Assert.All([a, b, c], p => Assert.True(p.Owner.IsDestroyed));
        Assert.False(firstScene.IsLive);
        // Lookup by name no longer reaches the unloaded scene, yet still finds P in the persistent
        // one.
        Assert.Null(host.Host.Find("A"));
        Assert.Same(keep.Owner, host.Find("P"));

        // D was woken at the end of the previous frame, so its Start falls in this one.
        host.Step();
        Assert.Equal(["D.Start"], log.Take());
        Assert.True(keep.IsActiveAndEnabled);
    }

    [Fact]
    public void A_scene_is_woken_only_after_it_is_built_in_hierarchy_order()
    {
        var log = new CallLog();
        string? seenByRootAwake = null;
        var host = TestScenes.Start(scene =>
        {
            var root = scene.Add<Probe>("Root", log);
            var x = scene.Add<Probe>("X", log, root.Owner);
            scene.Add<Probe>("Y", log, x.Owner);
            scene.Add<Probe>("Z", log);
            // The hook runs inside Root.Awake, the first callback of the scene. Finding Z there,
            // the object created last, shows that a component may look up any sibling while
            // waking.
            root.OnCall = (p, what) =>
            {
                if (what == "Awake")
                    seenByRootAwake = p.Owner.Scene!.Find("Z")?.Name;
            };
            log.Add("built");
        });
        // Depth first, parent before child: Root, X, Y, then the second root Z. An object gets
        // Awake and OnEnable together before the next one is touched.
        Assert.Equal(["built", "Root.Awake", "Root.OnEnable", "X.Awake", "X.OnEnable", "Y.Awake", "Y.OnEnable", "Z.Awake", "Z.OnEnable"], log.Take());
        Assert.Equal("Z", seenByRootAwake);
        Assert.True(host.Host.Scenes.Active!.IsLive);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_a_component_added_during_update_starts_next_frame()
    {
        var log = new CallLog();
        Probe spawner = null!;
        var host = TestScenes.Start(scene => spawner = scene.Add<Probe>("Spawner", log));
        Probe? spawned = null;
        spawner.OnCall = (p, what) =>
        {
            // Probe raises Updates before it calls the hook, so 2 means the second frame, when the
            // spawner itself has already started.
            if (what == "Update" && p.Updates == 2)
            {
                // Tag and Log are set before the component is attached, because AddComponent on a
                // live object runs Awake before it returns. Set later, those first lines would be
                // lost.
                spawned = p.Owner.AddComponent(new Probe { Tag = "New", Log = log });
                log.Add("added");
            }
        };
        // Drops the Awake and OnEnable lines of the load.
        log.Clear();

        host.Step();
        Assert.Equal(["Spawner.Start", "Spawner.Update", "Spawner.LateUpdate"], log.Take());

        // The new component's Awake and OnEnable run at once; it is not updated in the frame it was added in.
        host.Step();
        // "added" comes after New.OnEnable, so both callbacks ran inside AddComponent. New gets no
        // LateUpdate in this frame either.
        Assert.Equal(["Spawner.Update", "New.Awake", "New.OnEnable", "added", "Spawner.LateUpdate"], log.Take());

        host.Step();
        // The frame goes in phases: pending Starts first, then Update for both components, then
        // LateUpdate for both.
        Assert.Equal(["New.Start", "Spawner.Update", "New.Update", "Spawner.LateUpdate", "New.LateUpdate"], log.Take());

        // Disabling and enabling a started component must not queue another Start.
        spawned!.Enabled = false;
        spawned.Enabled = true;
        log.Clear();
        host.Step();
        Assert.DoesNotContain("New.Start", log.Take());
    }

    [Fact]
    public void A_disabled_component_wakes_but_gets_no_enable_start_or_updates_until_enabled()
    {
        var log = new CallLog();
        Probe late = null!;
        var host = TestScenes.Start(scene =>
        {
            late = scene.Add<Probe>("Late", log);
            // Disabled before the scene is woken, so the component gets Awake but no OnEnable when
            // the load finishes.
            late.Enabled = false;
        });
        // Three frames are stepped to show that Start and the updates stay away and do not merely
        // come late.
        host.Step(3);
        Assert.Equal(["Late.Awake"], log.Take());
        Assert.False(late.IsActiveAndEnabled);

        // OnEnable comes from the setter; Start waits for the next frame and precedes the first
        // Update there.
        late.Enabled = true;
        Assert.Equal(["Late.OnEnable"], log.Take());
        Assert.True(late.IsActiveAndEnabled);
        host.Step();
        Assert.Equal(["Late.Start", "Late.Update", "Late.LateUpdate"], log.Take());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        // RecordFrames affects logging alone. The OnCall hooks below still run for Update and
        // LateUpdate.
        var log = new CallLog { RecordFrames = false };
        Probe parent = null!, child = null!, other = null!, never = null!;
        var host = TestScenes.Start(scene =>
        {
            parent = scene.Add<Probe>("Parent", log);
            child = scene.Add<Probe>("Child", log, parent.Owner);
            other = scene.Add<Probe>("Other", log);
            never = scene.Add<Probe>("Never", log);
            // Inactive before the scene wakes, so this probe reaches its destruction without an
            // Awake.
            never.Owner.SetActive(false);
        });
        // Uses up the first update, so the hook on Parent acts in the next step, where Updates
        // becomes 2.
        host.Step();
        log.Clear();

        // No frame has the number -1, so the child's check cannot match before the destroy has
        // been requested.
        var frameOfDestroy = -1;
        var stillThereInLateUpdate = false;
        parent.OnCall = (p, what) =>
        {
            if (what == "Update" && p.Updates == 2)
            {
                p.Owner.Destroy();
                frameOfDestroy = p.Time.FrameCount;
            }
        };
        // The child looks itself up in LateUpdate of the very frame in which its parent asked to
        // be destroyed, to prove that the objects stay reachable until the frame ends.
        child.OnCall = (p, what) =>
        {
            if (what == "LateUpdate" && frameOfDestroy == p.Time.FrameCount)
                stillThereInLateUpdate = host.Host.Find("Parent/Child") is not null;
        };
        host.Step();
        Assert.True(stillThereInLateUpdate);
        var lines = log.Take();
        // The whole branch is disabled first, parent before child. The OnDestroy lines are sorted,
        // so their relative order is not fixed here.
        Assert.Equal(["Parent.OnDisable", "Child.OnDisable"], lines[..2]);
        Assert.Equal(["Child.OnDestroy", "Parent.OnDestroy"], lines[2..].Order());
        Assert.True(parent.Owner.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Host.Find("Parent"));
        // A further frame must leave the counter alone, since a destroyed component gets no
        // updates.
        var updatesAtDestroy = parent.Updates;
        host.Step();
        Assert.Equal(updatesAtDestroy, parent.Updates);

        // This destroys the component and not its object: both callbacks run within the call, and
        // the owner remains with an empty component list.
        other.DestroyImmediate();
        Assert.Equal(["Other.OnDisable", "Other.OnDestroy"], log.Take());
        Assert.Null(other.Owner.GetComponent<Probe>());
        Assert.Empty(other.Owner.Components);

        // Never woken, so never told it is destroyed.
        never.Owner.Destroy();
        host.Step();
        Assert.Empty(log.Take());
        Assert.True(never.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        var log = new CallLog { RecordFrames = false };
        Probe first = null!;
        var host = TestScenes.Start(scene => first = scene.Add<Probe>("Obj", log));
        // A second component on the same object shows that destroying one leaves its neighbour in
        // place.
        var second = first.Owner.AddComponent<RoutineHolder>();
        host.Step();
        log.Clear();

        // Requested between frames, the destroy still waits for the end of the next step. Until
        // then the component can be found and has not been disabled.
        first.Destroy();
        Assert.Same(first, first.Owner.GetComponent<Probe>());
        Assert.Empty(log.Lines);
        host.Step();
        Assert.Equal(["Obj.OnDisable", "Obj.OnDestroy"], log.Take());
        Assert.Null(first.Owner.GetComponent<Probe>());
        Assert.Equal([second], first.Owner.Components);
        Assert.False(first.Owner.IsDestroyed);
    }

    [Fact]
    public void Detached_objects_get_no_callbacks_until_they_join_a_live_scene()
    {
        var log = new CallLog();
        var host = TestScenes.Start(_ => { });
        var loose = Detached<Probe>("Loose", log);
        // Each of these changes would log a line on an awake object in a live scene. Here they
        // only set flags.
        loose.Owner.SetActive(false);
        loose.Owner.SetActive(true);
        loose.Enabled = false;
        loose.Enabled = true;
        // Giving the loose object a child must not wake it either.
        new SceneObject("Child").SetParent(loose.Owner);
        host.Step(2);
        Assert.Empty(log.Lines);
        Assert.False(loose.IsActiveAndEnabled);

        // Joining the live scene runs Awake and OnEnable at once, and Start comes with the next
        // frame as for any new component.
        host.Host.Scenes.Active!.Add(loose.Owner);
        Assert.Equal(["Loose.Awake", "Loose.OnEnable"], log.Take());
        host.Step();
        Assert.Equal(["Loose.Start", "Loose.Update", "Loose.LateUpdate"], log.Take());

        // Taken out of the scene again: disabled, then silent.
        loose.Owner.Detach();
        Assert.Equal(["Loose.OnDisable"], log.Take());
        host.Step();
        Assert.Empty(log.Lines);
        Assert.Null(loose.Owner.Scene);

        // Destroying a detached object tells it nothing either.
        loose.Owner.Destroy();
        Assert.True(loose.Owner.IsDestroyed);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Fixed_ticks_follow_the_clock_with_the_fixed_step_and_a_stall_is_capped()
    {
        Probe probe = null!;
        var host = TestScenes.Start(scene => probe = scene.Add<Probe>("Physics"));
        // Four frames of 0.05 s give ten ticks, or 2.5 a frame. The unused half step is carried
        // over, hence 2, 3, 2, 3.
        host.FrameSeconds = 0.05f;
        var perFrame = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = probe.FixedUpdates;
            host.Step();
            perFrame.Add(probe.FixedUpdates - before);
        }
        Assert.Equal([2, 3, 2, 3], perFrame);
        // Inside a fixed tick Time.DeltaTime reads the fixed step, while after the frame it reads
        // the frame length again.
        Assert.All(probe.FixedDeltas, d => Assert.Equal(GameTime.DefaultFixedDeltaTime, d));
        Assert.Equal(0.05f, host.Host.Time.DeltaTime);
        Assert.False(host.Host.Time.InFixedStep);

        var beforeStall = probe.FixedUpdates;
        // A one-second frame runs no more ticks than fit into MaximumDeltaTime, so a stall cannot
        // set off a flood of catch-up ticks.
        host.FrameSeconds = 1f;
        host.Step();
        Assert.Equal((int)(GameTime.MaximumDeltaTime / GameTime.DefaultFixedDeltaTime), probe.FixedUpdates - beforeStall);
        // The cap applies to the ticks and not to the clock, which moves on by the full second: 4
        // x 0.05 + 1 = 1.2.
        Assert.Equal(4f * 0.05f + 1f, host.Host.Time.Time, 4);
        Assert.Equal(5, host.Host.Time.FrameCount);
    }

    /// <summary>
    /// Counts before it throws, so the message carries the number of the call and a test can tell
    /// which failure it sees.
    /// </summary>
    private sealed class Thrower : Component
    {
        public int Calls;

        protected internal override void Update()
        {
            Calls++;
            throw new InvalidOperationException("boom " + Calls);
        }
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_rest_of_the_frame_still_runs()
    {
        var log = new CallLog();
        Thrower thrower = null!;
        Probe after = null!;
        var host = TestScenes.Start(scene =>
        {
            // Created ahead of After, so its exception comes first and would keep After from
            // updating if it broke off the frame.
            thrower = scene.CreateObject("Thrower").AddComponent<Thrower>();
            after = scene.Add<Probe>("After", log);
        });
        var reported = new List<(Exception, Component?)>();
        host.Host.ComponentFailed += (e, c) => reported.Add((e, c));
        log.Clear();

        // The failure is collected during the frame and thrown once the frame is complete, which
        // is why After has its full set of lines.
        var thrown = Assert.Throws<AggregateException>(() => host.Step());
        Assert.Equal("boom 1", Assert.Single(thrown.InnerExceptions).Message);
        Assert.Equal(["After.Start", "After.Update", "After.LateUpdate"], log.Take());
        var (error, component) = Assert.Single(reported);
        Assert.Same(thrower, component);
        Assert.Equal("boom 1", error.Message);

        // Without rethrowing, the frames go on and every failure is still reported.
        host.Host.RethrowFailures = false;
        // Two more frames bring the thrower to three calls and three reports. After has updated
        // three times too, one of them in the frame that threw.
        host.Step(2);
        Assert.Equal(3, thrower.Calls);
        Assert.Equal(3, reported.Count);
        Assert.Equal(2, after.Updates - 1);
    }

    [Fact]
    public void Focus_changes_and_quit_reach_the_live_components_of_both_scenes_only()
    {
        var log = new CallLog();
        Probe gone = null!;
        var host = TestScenes.Start(scene =>
        {
            scene.Add<Probe>("Live", log);
            gone = scene.Add<Probe>("Gone", log);
        });
        var keep = Detached<Probe>("Keep", log);
        host.Host.Scenes.Persistent.Add(keep.Owner);
        // A detached probe that shares the log. Any line from it would show that notifications
        // reach objects outside the scenes.
        _ = Detached<Probe>("Template", log);
        gone.Owner.DestroyImmediate();
        log.Clear();

        host.Host.NotifyFocusChanged(false);
        // Sorted, because the order between the persistent and the loaded scene is not part of
        // this check.
        Assert.Equal(["Keep.Blur", "Live.Blur"], log.Take().Order());
        host.Host.NotifyFocusChanged(true);
        Assert.Equal(["Keep.Focus", "Live.Focus"], log.Take().Order());

        // A quit handler that destroys another live component at once: that one hears nothing after its destroy.
        var live = host.Find("Live").GetComponent<Probe>()!;
        // Both probes destroy the other on quit, so the test holds whichever is told first. The
        // log is then one OnQuit followed by the other's OnDisable and OnDestroy.
        keep.OnCall = (p, what) =>
        {
            if (what == "OnQuit")
                live.DestroyImmediate();
        };
        live.OnCall = (p, what) =>
        {
            if (what == "OnQuit")
                keep.DestroyImmediate();
        };
        host.Host.Quit();
        // A repeated quit must not notify again; the single OnQuit below covers both calls.
        host.Host.Quit();
        var quit = log.Take();
        Assert.True(host.Host.QuitRequested);
        Assert.Single(quit, l => l.EndsWith(".OnQuit", StringComparison.Ordinal));
        var destroyedIndex = Array.FindIndex(quit, l => l.EndsWith(".OnDestroy", StringComparison.Ordinal));
        // Nothing may follow the OnDestroy, neither an OnQuit for the destroyed probe nor a second
        // round.
        Assert.Equal(quit.Length - 1, destroyedIndex);
    }

    [Fact]
    public void A_load_requested_during_update_happens_at_the_end_of_that_frame_and_the_persistent_scene_survives()
    {
        var log = new CallLog { RecordFrames = false };
        var host = new HeadlessHost();
        var scenes = host.Host.Scenes;
        var builds = 0;
        Probe mover = null!;
        scenes.Register(0, "Menu", scene =>
        {
            builds++;
            var trigger = scene.Add<Probe>("Trigger", log);
            mover = scene.Add<Probe>("Mover", log);
            // The hook asks for a reload of its own scene and then moves Mover out, so Mover is in
            // the persistent scene by the time the old scene is unloaded.
            trigger.OnCall = (p, what) =>
            {
                if (what == "Update" && p.Updates == 2)
                {
                    scenes.Load(0);
                    scenes.Persistent.Add(mover.Owner);
                    log.Add("requested");
                }
                // IsLoadPending is still true in LateUpdate of that frame, so the load happens
                // after it.
                if (what == "LateUpdate" && scenes.IsLoadPending)
                    log.Add("late update before the load");
            };
        });
        Scene? loaded = null;
        scenes.SceneLoaded += s => loaded = s;
        host.LoadScene(0);
        Assert.Same(scenes.Active, loaded);
        log.Clear();
        // The reload runs the builder again and overwrites the captured variable, so the first
        // Mover has to be kept here.
        var firstMover = mover;
        host.Step(2);
        var lines = log.Take();
        // The first Mover has no line here: moving between two live scenes neither disables nor
        // wakes it again. The Mover lines come from the rebuilt scene.
        Assert.Equal(["requested", "late update before the load", "Trigger.OnDisable", "Trigger.OnDestroy", "Trigger.Awake", "Trigger.OnEnable", "Mover.Awake", "Mover.OnEnable"], lines[2..]);
        Assert.Equal(["Trigger.Start", "Mover.Start"], lines[..2]);
        Assert.Equal(2, builds);
        Assert.Same(scenes.Active, loaded);

        // The object moved to the persistent scene kept its state and callbacks.
        Assert.False(firstMover.IsDestroyed);
        Assert.True(firstMover.IsActiveAndEnabled);
        Assert.Same(scenes.Persistent, firstMover.Owner.Scene);
        Assert.NotSame(firstMover, mover);
        var updates = firstMover.Updates;
        // One step is enough and also the limit, since the rebuilt trigger would request another
        // load on its second update.
        host.Step();
        Assert.Equal(updates + 1, firstMover.Updates);
    }

    [Fact]
    public void Objects_made_by_destroy_handlers_of_an_unloading_scene_go_with_it()
    {
        var log = new CallLog { RecordFrames = false };
        var host = new HeadlessHost();
        var scenes = host.Host.Scenes;
        Probe? straggler = null;
        scenes.Register(0, "Old", scene =>
        {
            var dying = scene.Add<Probe>("Dying", log);
            // Adds an object to the scene while that scene is being torn down. If it were missed,
            // it would live on without a scene to own it.
            dying.OnCall = (p, what) =>
            {
                if (what == "OnDestroy")
                    straggler = p.Owner.Scene!.Add<Probe>("Straggler", log);
            };
        });
        scenes.Register(1, "New", _ => { });
        host.LoadScene(0);
        host.Step();
        scenes.Load(1);
        host.Step();
        // Cleared after the unload, so what the straggler logged during it is not judged; the
        // three frames after must be silent.
        log.Clear();
        host.Step(3);
        Assert.NotNull(straggler);
        Assert.True(straggler.IsDestroyed);
        Assert.False(straggler.IsActiveAndEnabled);
        Assert.Equal(0, straggler.Updates);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_failure_while_a_scene_loads_outside_a_frame_is_thrown_by_the_load()
    {
        var host = new HeadlessHost();
        host.Host.Scenes.Register(0, "Broken", scene =>
        {
            var probe = scene.Add<Probe>("Probe");
            probe.OnCall = (_, what) =>
            {
                if (what == "Awake")
                    throw new InvalidOperationException("bad awake");
            };
        });
        // With no frame running there is no frame end to throw from, so the load itself throws, in
        // the same AggregateException form.
        var thrown = Assert.Throws<AggregateException>(() => host.LoadScene(0));
        Assert.Equal("bad awake", Assert.Single(thrown.InnerExceptions).Message);
        // The failure was delivered by the load and must not be thrown a second time by the next
        // frame.
        host.Step();
    }

    [Fact]
    public void The_frame_loop_refuses_misuse()
    {
        Probe probe = null!;
        var host = TestScenes.Start(scene => probe = scene.Add<Probe>("Probe"));
        probe.OnCall = (p, what) =>
        {
            // Steps the host from inside its own frame. The refusal surfaces like any other
            // callback failure, wrapped by the outer step.
            if (what == "Update")
                host.Host.Step(0.1f);
        };
        var thrown = Assert.Throws<AggregateException>(() => host.Step());
        Assert.IsType<InvalidOperationException>(Assert.Single(thrown.InnerExceptions));
        // The frame must be closed properly after a failure, or the plain step below would be
        // refused as nested too.
        Assert.False(host.Host.InFrame);
        probe.OnCall = null;
        host.Step();

        // Zero and NaN are refused because the number of ticks cannot be worked out from such a
        // step.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Host.Time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Host.Time.FixedDeltaTime = float.NaN);
        var dead = new SceneObject("dead");
        dead.DestroyImmediate();
        Assert.Throws<InvalidOperationException>(() => dead.AddComponent<Probe>());
        // The probe already has an owner, and a component cannot be attached twice, even to the
        // same object.
        Assert.Throws<InvalidOperationException>(() => probe.Owner.AddComponent(probe));

        // A frame of no length or of nonsense length does not move the clock.
        var time = host.Host.Time.TimeAsDouble;
        // Unlike a bad fixed step, a bad frame length does not throw.
        host.Host.Step(float.NaN);
        host.Host.Step(-1);
        host.Host.Step(float.PositiveInfinity);
        Assert.Equal(time, host.Host.Time.TimeAsDouble);
    }
}
