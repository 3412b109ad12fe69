using Tessara.Engine.Logging;

namespace Tessara.Engine.Core;

/// <summary>Builds a scene's objects from templates and tuning values.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Scene scene);
}

/// <summary>The scenes by build index; a load requested during a frame happens at the end of that frame.</summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private const int MaxUnloadRounds = 8;

    private readonly Dictionary<int, ISceneBuilder> builders = [];
    private int? pendingLoad;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        Persistent = new Scene(host, -1, "Persistent") { IsLive = true };
    }

    /// <summary>The scene shown now; null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Objects here live across scene loads.</summary>
    public Scene Persistent { get; }

    public bool IsLoadPending => pendingLoad.HasValue;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, ISceneBuilder builder) => builders[buildIndex] = builder;

    public void Register(int buildIndex, string name, Action<Scene> build) => builders[buildIndex] = new DelegateSceneBuilder(name, build);

    public bool HasScene(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Requests the scene at <paramref name="buildIndex"/>; it replaces the active scene at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered at this build index.");
        pendingLoad = buildIndex;
    }

    /// <summary>Loads the requested scene now (outside a frame, e.g. at start-up).</summary>
    public void LoadImmediate(int buildIndex)
    {
        Load(buildIndex);
        using var context = host.EnterContext();
        var outerContext = host.EnterMainThreadContext();
        try
        {
            ApplyPendingLoad();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outerContext);
        }
        host.ThrowCollectedFailures();
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is not { } index)
            return;
        pendingLoad = null;
        Unload();
        var builder = builders[index];
        var scene = new Scene(host, index, builder.Name);
        Active = scene;
        try
        {
            builder.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{builder.Name}' failed");
            throw;
        }
        scene.IsLive = true;
        Lifecycle.Activate(scene.Root);
        SceneLoaded?.Invoke(scene);
    }

    internal void Unload()
    {
        if (Active is not { } old)
            return;
        // Disable everything first, so no destroy handler sees a half-enabled scene.
        Lifecycle.Deactivate(old.Root);
        // Destroy handlers may make new objects in the scene that is going away: those go too. After a few
        // rounds the scene stops being live, so handlers that keep making objects cannot keep it alive.
        var roots = old.Root.Children;
        for (var round = 0; roots.Count > 0; round++)
        {
            if (round == MaxUnloadRounds)
                old.IsLive = false;
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                if (i < roots.Count)
                    roots[i].DestroyImmediate();
            }
        }
        old.IsLive = false;
        Active = null;
    }

    /// <summary>Finds an object by path in the active scene, then in the persistent one.</summary>
    public SceneObject? Find(string path) => Active?.Find(path) ?? Persistent.Find(path);

    private sealed class DelegateSceneBuilder(string name, Action<Scene> build) : ISceneBuilder
    {
        public string Name { get; } = name;

        public void Build(Scene scene) => build(scene);
    }
}
