using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Routines;
using Tessara.Engine.Ui;

namespace Tessara.Benchmarks.Core;

/// <summary>
/// One frame of a scene that has settled: a few hundred objects with per-frame components, images under opacity
/// groups and masks, and routines waiting on frames, seconds and fixed ticks. A steady frame should allocate nothing,
/// and neither should a frame with a press on the UI or one that hides and shows a panel.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmark
{
    private HeadlessHost host = null!;
    private SceneObject panel = null!;
    private bool pressed;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Host.RethrowFailures = false;
        host.Host.Scenes.Register(0, "Bench", Build);
        host.LoadScene(0);
        panel = host.Find("Canvas/Cell5");
        // Let starts, first layouts and list growth happen before measuring.
        host.Step(240);
        for (var i = 0; i < 4; i++)
        {
            PressOrRelease();
            ToggleFrame();
        }
    }

    private void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var perRow = 20;
        for (var i = 0; i < Objects; i++)
        {
            var cell = scene.CreateObject("Cell" + i, canvas);
            cell.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(80, 40), new Vector2(90 * (i % perRow), 50 * (i / perRow)));
            cell.AddComponent<Image>().Color = Color.Gray;
            var group = cell.AddComponent<OpacityGroup>();
            group.Alpha = 0.8f;
            if (i % 10 == 0)
                cell.AddComponent<RectMask>();
            var face = scene.CreateObject("Face", cell);
            face.AddComponent<UiRect>().Stretch(4, 4, 4, 4);
            face.AddComponent<Image>().Color = Color.White;
            cell.AddComponent<Pulse>().Group = group;
            if (i % 3 == 0)
                cell.AddComponent<Ticker>();
        }
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame()
    {
        host.Input.MovePointer(new Vector2(400, 300));
        host.Step();
    }

    /// <summary>Presses a cell on one frame and releases it on the next: raycasts and handler lookups.</summary>
    [Benchmark]
    public void PressOrRelease()
    {
        host.Input.MovePointer(new Vector2(130, 70));
        if (pressed)
            host.Input.ReleasePointer();
        else
            host.Input.PressPointer();
        pressed = !pressed;
        host.Step();
    }

    /// <summary>Hides or shows a panel with its components: the disable and enable walks.</summary>
    [Benchmark]
    public void ToggleFrame()
    {
        panel.SetActive(!panel.ActiveSelf);
        host.Step();
    }

    /// <summary>Changes its group's opacity every frame and moves a little in late update and fixed ticks.</summary>
    private sealed class Pulse : Component
    {
        public OpacityGroup? Group;
        private float phase;

        protected internal override void Update()
        {
            phase += Time.DeltaTime;
            if (Group is not null)
                Group.Alpha = 0.5f + (0.5f * MathF.Sin(phase));
        }

        protected internal override void LateUpdate() => Owner.LocalPosition = new Vector2(phase, 0);

        protected internal override void FixedUpdate() => phase += 0f;
    }

    /// <summary>Keeps routines waiting on each kind of wait, with the waits kept rather than made per yield.</summary>
    private sealed class Ticker : Component
    {
        private static readonly WaitForSeconds Tenth = new(0.1f);
        private int count;

        protected internal override void Start()
        {
            StartRoutine(Frames());
            StartRoutine(Seconds());
            StartRoutine(Fixed());
        }

        private IEnumerator Frames()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        private IEnumerator Seconds()
        {
            while (true)
            {
                yield return Tenth;
                yield return Wait.EndOfFrame;
            }
        }

        private IEnumerator Fixed()
        {
            while (true)
                yield return Wait.FixedTick;
        }
    }
}
