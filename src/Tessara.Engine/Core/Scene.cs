namespace Tessara.Engine.Core;

/// <summary>A loaded scene: its top-level objects, hung under a hidden root.</summary>
public sealed class Scene
{
    internal Scene(EngineHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
        Root = new SceneObject("<" + name + ">") { IsSceneRoot = true };
        Root.SetSceneForRoot(this);
    }

    public EngineHost Host { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    internal SceneObject Root { get; }

    /// <summary>False while the scene is being built and after it has been unloaded: no callbacks run then.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Root.Children;

    /// <summary>Creates an object at the top level of this scene or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent ?? Root);
        return obj;
    }

    /// <summary>Adds a detached object (and its descendants) at the top level of this scene.</summary>
    public void Add(SceneObject obj) => obj.SetParent(Root);

    /// <summary>Finds an object by its path from the top level, such as "Canvas/Menu/Play".</summary>
    public SceneObject? Find(string path) => Root.Find(path);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
