/*
 * Checks the object tree: sibling order, parenting, activity, lookup by path or component, and
 * world transforms. Some tests build bare objects with no host, since links and transforms work
 * without a scene; those that depend on waking, disabling or scene lookup start a host through
 * TestScenes. The last test changes the tree from inside its own callbacks, which the code that
 * walks the tree has to survive. Where an operation is refused, the tests also check that the
 * links are unchanged.
 */
using System.Numerics;
using Tessara.Engine.Core;

namespace Tessara.Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Joins the child names in sibling order, so that a whole ordering can be compared as one
    /// string.
    /// </summary>
    private static string Names(SceneObject parent) => string.Join(",", parent.Children.Select(c => c.Name));

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var root = new SceneObject("Root");
        foreach (var name in new[] { "a", "b", "c", "d" })
            new SceneObject(name).SetParent(root);
        Assert.Equal("a,b,c,d", Names(root));
        Assert.Equal(2, root.Find("c")!.SiblingIndex);

        root.Find("a")!.SetAsLastSibling();
        Assert.Equal("b,c,d,a", Names(root));
        root.Find("d")!.SetAsFirstSibling();
        Assert.Equal("d,b,c,a", Names(root));
        // The index counts positions after the object has been taken out: "d,b,c,a" without a is
        // "d,b,c", and inserting at 1 gives "d,a,b,c".
        root.Find("a")!.SiblingIndex = 1;
        Assert.Equal("d,a,b,c", Names(root));
        // An index below the range is clamped, so -5 moves b to the front instead of throwing.
        root.Find("b")!.SiblingIndex = -5;
        Assert.Equal("b,d,a,c", Names(root));
        new SceneObject("e").SetParent(root, index: 2);
        Assert.Equal("b,d,e,a,c", Names(root));

        // Moving within the same parent keeps one entry.
        root.Find("b")!.SetParent(root);
        // Without an index, SetParent puts the child last even when the parent does not change, so
        // b leaves the front.
        Assert.Equal("d,e,a,c,b", Names(root));
        Assert.Equal(0, new SceneObject("alone").SiblingIndex);
    }

    [Fact]
    public void SetParent_refuses_cycles_and_destroyed_parents_and_leaves_the_tree_as_it_was()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.SetParent(a);
        c.SetParent(b);

        // The three refused parents are the object itself, a grandchild and a direct child. Any of
        // them would close a loop, and walks up or down the tree would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => b.SetParent(c));
        Assert.Same(a, b.Parent);
        Assert.Same(b, c.Parent);
        Assert.Null(a.Parent);
        Assert.Equal("a/b/c", c.Path);

        // A destroyed object is refused in both roles, as the new parent and as the child being
        // moved.
        var dead = new SceneObject("dead");
        dead.DestroyImmediate();
        Assert.Throws<InvalidOperationException>(() => c.SetParent(dead));
        Assert.Same(b, c.Parent);
        Assert.Empty(dead.Children);
        Assert.Throws<InvalidOperationException>(() => dead.SetParent(a));
    }

    /// <summary>
    /// The first three values are the objects' own flags, the last two the expected results. An
    /// object is active when its own flag and those of all its ancestors are set: (true, false,
    /// true) leaves the leaf inactive although its own flag is on.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, false, false, false, false)]
    public void Active_in_hierarchy_needs_every_ancestor_active(bool top, bool middle, bool leaf, bool middleActive, bool leafActive)
    {
        var host = TestScenes.Start(_ => { });
        var scene = host.Host.Scenes.Active!;
        var t = scene.CreateObject("t");
        var m = scene.CreateObject("m", t);
        var l = scene.CreateObject("l", m);
        var probe = l.AddComponent<Probe>();
        l.SetActive(leaf);
        m.SetActive(middle);
        t.SetActive(top);

        Assert.Equal(top, t.ActiveInHierarchy);
        Assert.Equal(middleActive, m.ActiveInHierarchy);
        Assert.Equal(leafActive, l.ActiveInHierarchy);
        // ActiveSelf keeps the object's own flag whatever its ancestors do, which is why the leaf
        // can wake when they are switched on.
        Assert.Equal(leaf, l.ActiveSelf);
        Assert.Equal(leafActive, probe.IsActiveAndEnabled);

        // Turning everything on again wakes the leaf whatever the path there was.
        t.SetActive(true);
        m.SetActive(true);
        l.SetActive(true);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Objects_are_found_by_path_in_the_active_scene_then_the_persistent_one()
    {
        // Two objects named Ok at different depths, and a Shared in both scenes, make the lookups
        // below show which candidate wins.
        var host = TestScenes.Start(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            var panel = scene.CreateObject("Panel", canvas);
            scene.CreateObject("Ok", panel);
            scene.CreateObject("Ok", canvas);
            scene.CreateObject("Shared");
        });
        var scenes = host.Host.Scenes;
        var persistentShared = scenes.Persistent.CreateObject("Shared");
        scenes.Persistent.CreateObject("Audio");

        Assert.Equal("Canvas/Panel/Ok", host.Find("Canvas/Panel/Ok").Path);
        // Empty path segments are skipped, so leading, doubled and trailing slashes make no
        // difference.
        Assert.Same(host.Find("Canvas/Panel/Ok"), host.Find("/Canvas//Panel/Ok/"));
        // Panel was created first and is child 0, so child 1 is the Ok directly under Canvas and
        // not the one inside Panel.
        Assert.Same(host.Find("Canvas").Children[1], host.Find("Canvas/Ok"));
        Assert.Same(host.Find("Canvas/Panel/Ok"), host.Find("Canvas").Find("Panel/Ok"));
        Assert.Null(host.Host.Find("Canvas/Missing/Ok"));
        // A path starts at a root object. Panel exists but lies under Canvas, so its bare name
        // finds nothing.
        Assert.Null(host.Host.Find("Panel"));
        // The active scene is searched first and hides the persistent object of the same name;
        // Audio exists only in the persistent scene and is found there.
        Assert.NotSame(persistentShared, host.Find("Shared"));
        Assert.Same(scenes.Persistent, host.Find("Audio").Scene);
        Assert.Null(host.Find("Canvas/Panel/Ok").Find("Anything"));

        // An inactive object can still be found.
        host.Find("Canvas/Panel").SetActive(false);
        Assert.NotNull(host.Host.Find("Canvas/Panel/Ok"));
    }

    [Fact]
    public void Components_are_looked_up_on_the_object_its_descendants_and_its_ancestors()
    {
        var host = TestScenes.Start(_ => { });
        var scene = host.Host.Scenes.Active!;
        var top = scene.CreateObject("top");
        var hidden = scene.CreateObject("hidden", top);
        var deep = scene.CreateObject("deep", hidden);
        var deepProbe = deep.AddComponent<Probe>();
        hidden.SetActive(false);

        // The probe's own object is switched on, but its parent is not, so the default search
        // passes it over.
        Assert.Null(top.GetComponentInChildren<Probe>());
        Assert.Same(deepProbe, top.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(deep.GetComponentInParent<RoutineHolder>());
        var holder = top.AddComponent<RoutineHolder>();
        // The upward search is not stopped by the inactive object in between, and it begins at the
        // object itself, as the next assert shows.
        Assert.Same(holder, deep.GetComponentInParent<RoutineHolder>());
        Assert.Same(deepProbe, deep.GetComponentInParent<Probe>());

        var all = new List<Component>();
        top.GetComponentsInChildren(all, includeInactive: true);
        // Results come parent first, then descendants.
        Assert.Equal<Component>([holder, deepProbe], all);
        // RequireComponent and TryGetComponent look at the object alone: the probe sits two levels
        // down, so one throws and the other returns false.
        Assert.Throws<InvalidOperationException>(() => top.RequireComponent<Probe>());
        Assert.False(top.TryGetComponent<Probe>(out _));
    }

    [Fact]
    public void World_position_composes_the_parents_scale_rotation_and_position()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vector2(10, 0), LocalScale = new Vector2(2, 2), LocalRotation = 90 };
        var child = new SceneObject("child") { LocalPosition = new Vector2(1, 0) };
        child.SetParent(parent);
        // Scale, then rotation, then position: (1, 0) doubled is (2, 0), turned by 90 degrees is
        // (0, 2), and moved by (10, 0) is (10, 2).
        AssertNear(new Vector2(10, 2), child.WorldPosition);
        Assert.Equal(new Vector2(2, 2), child.WorldScale);

        // Setting a world position runs the same steps backwards: (10, 6) less (10, 0) is (0, 6),
        // turned back is (6, 0), and halved is (3, 0).
        child.WorldPosition = new Vector2(10, 6);
        AssertNear(new Vector2(3, 0), child.LocalPosition);
    }

    /// <summary>
    /// Compares by distance, because rotating through sine and cosine leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Reordering_or_destroying_objects_while_a_tree_wakes_skips_nobody()
    {
        var log = new CallLog { RecordFrames = false };
        var host = TestScenes.Start(scene =>
        {
            var first = scene.Add<Probe>("First", log);
            scene.Add<Probe>("Second", log);
            var third = scene.Add<Probe>("Third", log);
            scene.Add<Probe>("Fourth", log);
            var panel = scene.CreateObject("Panel");
            var front = scene.Add<Probe>("Front", log, panel);
            scene.Add<Probe>("Back", log, panel);
            // Brings itself to the front when woken, as a popup does.
            front.OnCall = (p, what) =>
            {
                if (what == "OnEnable")
                    p.Owner.SetAsLastSibling();
            };
            // Destroying the first object during its Awake shortens the list being walked. A plain
            // index loop would then step over Second.
            first.OnCall = (p, what) =>
            {
                if (what == "Awake")
                    p.Owner.DestroyImmediate();
            };
            // Here only the component goes and its object stays, so the walk must cope with both
            // kinds of removal.
            third.OnCall = (p, what) =>
            {
                if (what == "Awake")
                    p.DestroyImmediate();
            };
            // The same hazard within one object: PairA removes itself from the component list
            // while it is being walked, and PairB must still wake.
            var twoComponents = scene.CreateObject("Pair");
            var selfDestroying = twoComponents.AddComponent(new Probe { Tag = "PairA", Log = log });
            twoComponents.AddComponent(new Probe { Tag = "PairB", Log = log });
            selfDestroying.OnCall = (p, what) =>
            {
                if (what == "Awake")
                    p.DestroyImmediate();
            };
        });
        var lines = log.Take();
        // First and Third are left out because they destroyed themselves in Awake; everyone else
        // must have been enabled.
        foreach (var woken in new[] { "Second", "Fourth", "Front", "Back", "PairB" })
            Assert.Contains(woken + ".OnEnable", lines);
        Assert.Equal("Back,Front", Names(host.Find("Panel")));
        Assert.Null(host.Host.Find("First"));

        // Deactivating while a handler reorders the children still disables all of them.
        host.Step();
        // The order is now Back, Front. Back moves itself last when disabled, giving Front, Back,
        // so a forward index loop would meet Back twice and miss Front.
        var front = host.Find("Panel/Front").GetComponent<Probe>()!;
        front.OnCall = (p, what) =>
        {
            if (what == "OnDisable")
                p.Owner.SetAsFirstSibling();
        };
        var back = host.Find("Panel/Back").GetComponent<Probe>()!;
        back.OnCall = (p, what) =>
        {
            if (what == "OnDisable")
                p.Owner.SetAsLastSibling();
        };
        host.Find("Panel").SetActive(false);
        Assert.False(front.IsActiveAndEnabled);
        Assert.False(back.IsActiveAndEnabled);
    }
}
