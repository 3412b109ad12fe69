using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Input;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a null renderer, a virtual clock with a fixed step, and input injected by
/// the test. Tests find objects by path, press buttons, type into fields and read labels through it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(float width = UiSystem.ReferenceWidth, float height = UiSystem.ReferenceHeight, PlatformServices? platform = null)
    {
        Renderer = new NullRenderer(width, height);
        Host = new EngineHost(Renderer, platform ?? PlatformServices.ForTests()) { RethrowFailures = true };
    }

    public EngineHost Host { get; }

    public NullRenderer Renderer { get; }

    /// <summary>Seconds each stepped frame lasts.</summary>
    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    public InputState Input => Host.Input;

    /// <summary>Steps <paramref name="frames"/> frames; input fed before the first frame is seen by it.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(FrameSeconds);
            Host.Input.BeginFrame();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of virtual time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Host.Time.TimeAsDouble + seconds - 1e-6;
        while (Host.Time.TimeAsDouble < end)
            Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 6000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Step();
        }
        if (!condition())
            throw new TimeoutException($"Condition not reached after {maxFrames} frames{(what is null ? "" : ": " + what)}.");
    }

    public void LoadScene(int buildIndex)
    {
        Host.Scenes.LoadImmediate(buildIndex);
    }

    /// <summary>The object at a path in the active or persistent scene; fails when there is none.</summary>
    public SceneObject Find(string path) =>
        Host.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public T Find<T>(string path) where T : class => Find(path).RequireComponent<T>();

    /// <summary>A press and release at a screen point, over two frames.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        Input.MovePointer(screenPoint);
        Input.PressPointer();
        Step();
        Input.MovePointer(screenPoint);
        Input.ReleasePointer();
        Step();
    }

    /// <summary>The centre of a UI object's rectangle, in screen pixels.</summary>
    public Vector2 ScreenCenterOf(SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{obj.Path}' is not a UI object.");
        return Host.Ui.CanvasToScreen(rect.CanvasRect.Center);
    }

    /// <summary>Presses the UI object at <paramref name="path"/> in its centre, after checking that nothing covers it there.</summary>
    public void Press(string path)
    {
        var obj = Find(path);
        if (!obj.ActiveInHierarchy)
            throw new InvalidOperationException($"'{path}' is not active.");
        var point = ScreenCenterOf(obj);
        var hits = new List<UiHit>();
        Host.Ui.Raycast(point, hits);
        if (hits.Count == 0 || !IsSelfOrDescendant(hits[0].Object, obj))
            throw new InvalidOperationException($"'{path}' is covered at its centre by '{(hits.Count == 0 ? "nothing that takes presses" : hits[0].Object.Path)}'.");
        // A player sees a control before pressing it: one that has just appeared is given its moment to settle.
        if (NearestSelectable(hits[0].Object) is { } control)
        {
            while (!control.IsSettled)
                Step();
        }
        ClickAt(point);
    }

    private static Selectable? NearestSelectable(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable { IsActiveAndEnabled: true } s)
                    return s;
            }
        }
        return null;
    }

    private static bool IsSelfOrDescendant(SceneObject candidate, SceneObject ancestor)
    {
        for (var o = candidate; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>The text a player reads on the label at <paramref name="path"/> (or, for a control such as a button, on its first label).</summary>
    public string LabelText(string path)
    {
        var obj = Find(path);
        var label = obj.GetComponent<Label>() ?? obj.GetComponentInChildren<Label>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{path}' has no label.");
        return label.ShownText;
    }

    /// <summary>Types text into whatever has the keyboard focus, one frame.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>Turns the wheel over a screen point.</summary>
    public void Scroll(Vector2 screenPoint, float notches)
    {
        Input.MovePointer(screenPoint);
        Input.Scroll(notches);
        Step();
    }

    /// <summary>Drags from one screen point to another over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.MovePointer(from);
        Input.PressPointer();
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.ReleasePointer();
        Step();
    }

    /// <summary>Changes the drawable size, as a window resize would.</summary>
    public void Resize(float width, float height) => Renderer.ScreenSize = new Vector2(width, height);
}
