using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Tests.Core;

/// <summary>A shared list of callback names, so a test can check the order across many components.</summary>
public sealed class CallLog
{
    public List<string> Lines { get; } = [];

    /// <summary>When false, the per-frame callbacks (fixed update, update, late update) are not recorded.</summary>
    public bool RecordFrames { get; set; } = true;

    /// <summary>Fixed ticks depend on the frame length, so they are recorded only when asked for.</summary>
    public bool RecordFixedTicks { get; set; }

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}

/// <summary>Records every lifecycle callback into a <see cref="CallLog"/> as "Tag.Callback".</summary>
public class Probe : Component
{
    public CallLog? Log;
    public string Tag = "?";

    public int Updates;
    public int FixedUpdates;
    public List<float> FixedDeltas = [];

    /// <summary>Runs inside the named callback after it has been recorded, to change the world from there.</summary>
    public Action<Probe, string>? OnCall;

    private void Record(string what, bool perFrame = false, bool fixedTick = false)
    {
        if (Log is not null && (!perFrame || Log.RecordFrames) && (!fixedTick || Log.RecordFixedTicks))
            Log.Add(Tag + "." + what);
        OnCall?.Invoke(this, what);
    }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        FixedDeltas.Add(Time.DeltaTime);
        Record(nameof(FixedUpdate), perFrame: true, fixedTick: true);
    }

    protected internal override void Update()
    {
        Updates++;
        Record(nameof(Update), perFrame: true);
    }

    protected internal override void LateUpdate() => Record(nameof(LateUpdate), perFrame: true);

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    protected internal override void OnFocusChanged(bool focused) => Record(focused ? "Focus" : "Blur");

    protected internal override void OnQuit() => Record(nameof(OnQuit));
}

/// <summary>A component with no callbacks of its own, to hold routines.</summary>
public sealed class RoutineHolder : Component
{
}

public static class TestScenes
{
    /// <summary>A headless host with one scene registered at index 0 and loaded.</summary>
    public static HeadlessHost Start(Action<Scene> build, float width = UiSystem.ReferenceWidth, float height = UiSystem.ReferenceHeight)
    {
        var host = new HeadlessHost(width, height);
        host.Host.Scenes.Register(0, "Test", build);
        host.LoadScene(0);
        return host;
    }

    public static T Add<T>(this Scene scene, string name, CallLog? log = null, SceneObject? parent = null) where T : Probe, new()
    {
        var obj = scene.CreateObject(name, parent);
        var probe = obj.AddComponent<T>();
        probe.Tag = name;
        probe.Log = log;
        return probe;
    }
}
