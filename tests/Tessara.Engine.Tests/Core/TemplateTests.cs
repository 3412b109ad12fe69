/*
 * Checks what SceneObject.Instantiate copies, shares and redirects. Build makes a detached
 * template whose Card component holds many kinds of field, some pointing at objects inside the
 * template and some at an object in the live scene. The tests instantiate it and compare the copy
 * with the original: inside references must lead to the copy's own parts, outside ones stay as
 * they are, and collections must be separate. They also check that copies go through their own
 * lifecycle, while the template stays silent.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Rendering;

namespace Tessara.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>A value that copies itself, as listener lists do.</summary>
    public sealed class Listeners : ITemplateCopyable
    {
        public List<string> Names = [];
        public SceneObject? Target;

        /// <summary>
        /// The copier leaves the copying to the value itself. The map turns a template object into
        /// its counterpart in the copy, so Target must go through it or the copy would point back
        /// into the template.
        /// </summary>
        public object CopyForTemplate(TemplateCopyMap map) => new Listeners { Names = [.. Names], Target = Target is null ? null : map.Resolve(Target) };
    }

    /// <summary>
    /// Puts a private field in a base class, so the copy is tested on state that is not visible
    /// from Card itself.
    /// </summary>
    public class CardBase : Probe
    {
        private SceneObject? baseLabel;

        public SceneObject? BaseLabel { get => baseLabel; set => baseLabel = value; }
    }

    /// <summary>
    /// The fields differ in shape on purpose: single references, nested and keyed collections, a
    /// two-dimensional array, delegates, plain values and a shared asset. A new kind of field needs
    /// a value in Build and a check in the tests.
    /// </summary>
    public sealed class Card : CardBase
    {
        public SceneObject? Root;
        public SceneObject? Label;
        public Probe? LabelProbe;
        public SceneObject? Outside;
        public Probe? OutsideProbe;
        public List<SceneObject> Parts = [];
        public SceneObject[] Slots = [];
        public List<int> Numbers = [];
        public int[,] Grid = new int[2, 2];
        public List<List<SceneObject>> Rows = [];
        public Dictionary<string, SceneObject> ByName = [];
        public HashSet<SceneObject> Marked = [];
        public Queue<SceneObject> Pending = new();
        public Stack<int> History = new();
        public Listeners Listeners = new();
        public Action? OnPing;
        public Func<int>? Constant;
        public string Title = "";
        public Vector2 Offset;
        public Texture? Picture;
    }

    /// <summary>
    /// Its counter shows which instance a copied delegate really calls.
    /// </summary>
    public sealed class Pinger : Probe
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    /// <summary>
    /// Hands a test the original objects, so it can tell copies from originals by reference.
    /// </summary>
    private sealed class Fixture
    {
        public required HeadlessHost Host;
        public required SceneObject Template;
        public required Card Card;
        public required Pinger LabelProbe;
        public required SceneObject Outside;
        public required CallLog Log;
    }

    private static Fixture Build()
    {
        var log = new CallLog { RecordFrames = false };
        // The loaded scene starts empty but is live, so objects placed in it later wake at once.
        var host = TestScenes.Start(_ => { });
        var outside = host.Host.Scenes.Active!.CreateObject("Outside");
        // Gets no log, so its own Awake and OnEnable do not show up in the expected lists.
        var outsideProbe = outside.AddComponent<Probe>();

        var template = new SceneObject("Card") { LocalPosition = new Vector2(3, 4), Layer = 5 };
        var label = new SceneObject("Label");
        label.SetParent(template);
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(template);
        // Inactive inside the template; copies keep that flag, so the Hidden probe stays without
        // an Awake in them.
        hidden.SetActive(false);
        // Log is an ordinary reference that copies share with the template, which is how one log
        // shows the callbacks of them all.
        var hiddenProbe = hidden.AddComponent(new Probe { Tag = "Hidden", Log = log });
        var labelProbe = label.AddComponent(new Pinger { Tag = "Label", Log = log });
        var card = template.AddComponent(new Card { Tag = "Card", Log = log });
        // Attached after the card on the same object, which places Off.Awake between the Card and
        // Label lines when a copy wakes.
        var off = template.AddComponent(new Probe { Tag = "Off", Log = log });
        off.Enabled = false;
        _ = hiddenProbe;

        card.Root = template;
        card.Label = label;
        card.BaseLabel = label;
        card.LabelProbe = labelProbe;
        card.Outside = outside;
        card.OutsideProbe = outsideProbe;
        // Mixes a child, an outside object and the template root, so one list covers both
        // redirected and unchanged elements.
        card.Parts = [label, outside, template];
        // The empty slot checks that null elements are carried over as null.
        card.Slots = [label, null!, outside];
        card.Numbers = [1, 2, 3];
        card.Grid[1, 1] = 7;
        card.Rows = [[label], [outside]];
        // The comparer ignores case, so looking up "LABEL" in a copy succeeds only if the comparer
        // was copied along with the entries.
        card.ByName = new Dictionary<string, SceneObject>(StringComparer.OrdinalIgnoreCase) { ["label"] = label, ["outside"] = outside };
        card.Marked = [label];
        card.Pending.Enqueue(label);
        card.Pending.Enqueue(outside);
        card.History.Push(1);
        // Pushed second, so 2 is on top. Refilling a stack in enumeration order would turn it
        // round, which the later Pop would reveal.
        card.History.Push(2);
        card.Listeners = new Listeners { Names = ["a"], Target = label };
        // A delegate bound to a component inside the template, which has to be bound again to the
        // copy's component.
        card.OnPing = labelProbe.Ping;
        // Not bound to any template component, so the copy just has to keep it callable.
        card.Constant = () => 9;
        card.Title = "title";
        card.Offset = new Vector2(1, 2);
        card.Picture = Texture.FromPixels("dot", 1, 1, [255, 255, 255, 255]);
        return new Fixture { Host = host, Template = template, Card = card, LabelProbe = labelProbe, Outside = outside, Log = log };
    }

    [Fact]
    public void A_copy_points_inside_at_itself_and_outside_at_the_same_objects()
    {
        var f = Build();
        var copyRoot = SceneObject.Instantiate(f.Template);
        var copy = copyRoot.GetComponent<Card>()!;
        var copyLabel = copyRoot.Find("Label")!;

        Assert.NotSame(f.Template, copyRoot);
        Assert.NotSame(f.Card, copy);
        Assert.Equal(["Label", "Hidden"], copyRoot.Children.Select(c => c.Name));
        Assert.Equal(new Vector2(3, 4), copyRoot.LocalPosition);
        Assert.Equal(5, copyRoot.Layer);
        Assert.False(copyRoot.Find("Hidden")!.ActiveSelf);

        Assert.Same(copyRoot, copy.Owner);
        Assert.Same(copyRoot, copy.Root);
        Assert.Same(copyLabel, copy.Label);
        // Reaches the private field of the base class through its property.
        Assert.Same(copyLabel, copy.BaseLabel);
        Assert.Same(copyLabel.GetComponent<Pinger>(), copy.LabelProbe);
        Assert.Same(f.Outside, copy.Outside);
        Assert.Same(f.Outside.GetComponent<Probe>(), copy.OutsideProbe);

        Assert.NotSame(f.Card.Parts, copy.Parts);
        Assert.Equal([copyLabel, f.Outside, copyRoot], copy.Parts);
        Assert.NotSame(f.Card.Slots, copy.Slots);
        Assert.Equal([copyLabel, null!, f.Outside], copy.Slots);
        // Inner lists need their own copies as well; copying the outer list alone would leave the
        // rows shared.
        Assert.NotSame(f.Card.Rows[0], copy.Rows[0]);
        Assert.Same(copyLabel, copy.Rows[0][0]);
        Assert.Same(f.Outside, copy.Rows[1][0]);

        var listeners = copy.Listeners;
        Assert.NotSame(f.Card.Listeners, listeners);
        Assert.Equal(["a"], listeners.Names);
        Assert.Same(copyLabel, listeners.Target);

        Assert.Equal("title", copy.Title);
        Assert.Equal(new Vector2(1, 2), copy.Offset);
        // An asset is shared between template and copy, not duplicated.
        Assert.Same(f.Card.Picture, copy.Picture);
        Assert.Equal(9, copy.Constant!());
        Assert.False(copyRoot.GetComponents<Probe>().Single(p => p.Tag == "Off").Enabled);
    }

    [Fact]
    public void A_copy_shares_no_collection_with_its_template()
    {
        var f = Build();
        var copy = SceneObject.Instantiate(f.Template).GetComponent<Card>()!;
        var copyLabel = copy.Owner.Find("Label")!;

        // Changes go to the copy, and the checks then read the template, so any sharing would show
        // up as a changed original.
        copy.Numbers.Add(4);
        copy.Grid[0, 0] = 1;
        copy.Parts.Clear();
        copy.Listeners.Names.Add("b");
        Assert.Equal([1, 2, 3], f.Card.Numbers);
        Assert.Equal(0, f.Card.Grid[0, 0]);
        // The cell set in Build came across, so the grid was copied and not just created empty.
        Assert.Equal(7, copy.Grid[1, 1]);
        Assert.Equal(3, f.Card.Parts.Count);
        Assert.Equal(["a"], f.Card.Listeners.Names);

        Assert.NotSame(f.Card.ByName, copy.ByName);
        Assert.Same(copyLabel, copy.ByName["LABEL"]);
        Assert.Same(f.Outside, copy.ByName["outside"]);
        copy.ByName.Remove("label");
        Assert.Equal(2, f.Card.ByName.Count);

        Assert.NotSame(f.Card.Marked, copy.Marked);
        Assert.Contains(copyLabel, copy.Marked);
        Assert.DoesNotContain(f.Card.Label!, copy.Marked);

        Assert.NotSame(f.Card.Pending, copy.Pending);
        Assert.Equal([copyLabel, f.Outside], copy.Pending);
        // Pop returns 2, so the order survived, and the template still holds both entries
        // afterwards.
        Assert.Equal(2, copy.History.Pop());
        Assert.Equal([2, 1], f.Card.History);
    }

    [Fact]
    public void A_method_of_a_template_component_held_in_a_field_is_bound_to_the_copy()
    {
        var f = Build();
        var copy = SceneObject.Instantiate(f.Template).GetComponent<Card>()!;
        // Calls through the copy's field: the copy's pinger goes to 1 while the template's stays
        // at 0.
        copy.OnPing!();
        Assert.Equal(0, f.LabelProbe.Pings);
        Assert.Equal(1, copy.Owner.Find("Label")!.GetComponent<Pinger>()!.Pings);
    }

    [Fact]
    public void Templates_get_no_callbacks_and_a_copy_starts_its_lifecycle_when_it_enters_a_live_scene()
    {
        var f = Build();
        var scene = f.Host.Host.Scenes.Active!;
        var parent = scene.CreateObject("Hand");

        // Without a parent the copy belongs to no scene, so even a stepped frame brings it no
        // callbacks.
        var loose = SceneObject.Instantiate(f.Template);
        f.Host.Step();
        Assert.Empty(f.Log.Lines);
        Assert.Null(loose.Scene);

        // The parent is in a live scene, so the copy is woken before Instantiate returns.
        var placed = SceneObject.Instantiate(f.Template, parent);
        Assert.Same(parent, placed.Parent);
        Assert.Equal("Hand/Card/Label", placed.Find("Label")!.Path);
        // The copy wakes in hierarchy order; the hidden child and the disabled component stay quiet.
        Assert.Equal(["Card.Awake", "Card.OnEnable", "Off.Awake", "Label.Awake", "Label.OnEnable"], f.Log.Take());
        f.Host.Step();
        Assert.Equal(["Card.Start", "Label.Start"], f.Log.Take());

        // Copying a live, started object gives a fresh copy with its own lifecycle.
        var again = SceneObject.Instantiate(placed, parent);
        Assert.Equal(["Card.Awake", "Card.OnEnable", "Off.Awake", "Label.Awake", "Label.OnEnable"], f.Log.Take());
        f.Host.Step();
        Assert.Equal(["Card.Start", "Label.Start"], f.Log.Take());
        // Copies keep the name of their source, so siblings may share one.
        Assert.Equal("Card,Card", string.Join(",", parent.Children.Select(c => c.Name)));
        Assert.Same(again.Find("Label"), again.GetComponent<Card>()!.Label);

        // The loose copy made at the beginning wakes now, on entering the scene, just like one
        // created under a live parent.
        scene.Add(loose);
        Assert.Equal(["Card.Awake", "Card.OnEnable", "Off.Awake", "Label.Awake", "Label.OnEnable"], f.Log.Take());

        Assert.All(f.Template.GetComponents<Probe>(), p => Assert.False(p.IsActiveAndEnabled));
    }

    [Fact]
    public void Destroyed_parts_are_not_copied_and_a_destroyed_template_is_refused()
    {
        var f = Build();
        // Removes one child object and one component, so both kinds of destroyed part are covered.
        f.Template.Find("Hidden")!.DestroyImmediate();
        f.Card.DestroyImmediate();
        var copy = SceneObject.Instantiate(f.Template);
        Assert.Equal(["Label"], copy.Children.Select(c => c.Name));
        Assert.Null(copy.GetComponent<Card>());

        // A destroyed template is an invalid state and null an invalid argument, so the two are
        // refused with different exceptions.
        f.Template.DestroyImmediate();
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(f.Template));
        Assert.Throws<ArgumentNullException>(() => SceneObject.Instantiate(null!));
    }
}

/// <summary>
/// Lets tests query components in one expression by wrapping the engine's GetComponents, which
/// fills a list supplied by the caller.
/// </summary>
internal static class ComponentListExtensions
{
    public static List<T> GetComponents<T>(this SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponents(list);
        return list;
    }
}
