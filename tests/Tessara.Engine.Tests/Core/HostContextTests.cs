/*
 * Checks that a host enters its context around the engine code it runs and leaves it afterwards.
 * NamedContext keeps the current context in a slot shared by its instances, and a Witness
 * component writes down which one it finds at each callback. Two hosts with different contexts are
 * run in turn, so a context that leaked out of one would show up in the other's log or as a name
 * other than "none" between calls.
 */
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;

namespace Tessara.Engine.Tests.Core;

/// <summary>A host makes its context current for the engine code it runs, and only for that.</summary>
public class HostContextTests
{
    /// <summary>A context that tells which one is current on the calling flow.</summary>
    private sealed class NamedContext(string name) : IHostContext
    {
        /// <summary>
        /// The slot is static so that both contexts compete for it, and AsyncLocal so that its
        /// value belongs to the calling flow and tests running in parallel do not see each other's.
        /// </summary>
        private static readonly AsyncLocal<NamedContext?> current = new();

        public static string CurrentName => current.Value?.Name ?? "none";

        private string Name { get; } = name;

        /// <summary>
        /// Returns the context that was current, which the host must hand back to Leave; restoring
        /// it instead of clearing the slot lets calls nest.
        /// </summary>
        public object? Enter()
        {
            var previous = current.Value;
            current.Value = this;
            return previous;
        }

        public void Leave(object? previous) => current.Value = (NamedContext?)previous;
    }

    /// <summary>Writes the current context's name at each callback.</summary>
    private sealed class Witness : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void Awake() => Seen.Add("awake in " + NamedContext.CurrentName);

        protected internal override void Update() => Seen.Add("update in " + NamedContext.CurrentName);

        protected internal override void OnDestroy() => Seen.Add("destroyed in " + NamedContext.CurrentName);

        protected internal override void OnQuit() => Seen.Add("quit in " + NamedContext.CurrentName);

        protected internal override void OnFocusChanged(bool focused) => Seen.Add("focus in " + NamedContext.CurrentName);
    }

    [Fact]
    public void Loads_frames_focus_changes_and_the_quit_run_in_the_hosts_context_which_is_put_back_after_each()
    {
        var (first, second) = (new HeadlessHost(), new HeadlessHost());
        // Set before any scene is loaded, because Awake already runs during the load and must see
        // the context.
        first.Host.Context = new NamedContext("first");
        second.Host.Context = new NamedContext("second");
        Witness a = null!, b = null!;
        first.Host.Scenes.Register(0, "A", scene => a = scene.CreateObject("Witness").AddComponent<Witness>());
        second.Host.Scenes.Register(0, "B", scene => b = scene.CreateObject("Witness").AddComponent<Witness>());
        // Loading this empty scene later replaces scene A, which destroys its witness and yields
        // the last entry.
        first.Host.Scenes.Register(1, "Empty", _ => { });

        first.LoadScene(0);
        second.LoadScene(0);
        Assert.Equal("none", NamedContext.CurrentName);
        first.Step();
        second.Step();
        Assert.Equal("none", NamedContext.CurrentName);
        first.Host.NotifyFocusChanged(false);
        first.Host.Quit();
        first.LoadScene(1);

        Assert.Equal(["awake in first", "update in first", "focus in first", "quit in first", "destroyed in first"], a.Seen);
        // The second host was never told of a focus change or a quit, so its witness has only two
        // entries.
        Assert.Equal(["awake in second", "update in second"], b.Seen);
        Assert.Equal("none", NamedContext.CurrentName);
    }
}
