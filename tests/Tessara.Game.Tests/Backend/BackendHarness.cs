using System.Diagnostics;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

/// <summary>
/// A menu scene holding the backend component, on a headless host, with the facade pointed at a fake backend.
/// Answers come back on pool threads and reach the callbacks through the frame, so tests pump frames until what
/// they wait for has happened.
/// </summary>
internal sealed class BackendHarness : IDisposable
{
    public const string LoginAnswer = """{"accountId":"ACC1","sessionToken":"token-1","newlyCreated":false}""";

    private static readonly TimeSpan PumpLimit = TimeSpan.FromSeconds(10);

    /// <param name="serverUrl">A real server to talk to instead of the fake.</param>
    public BackendHarness(TimeSpan? timeout = null, Uri? serverUrl = null)
    {
        Headless = new HeadlessHost(platform: PlatformServices.ForTests(reachability: Reachability, deviceInfo: Device));
        Game = TestGame.Start(Headless);
        Headless.Host.Scenes.Register(0, "Menu", static scene =>
        {
            var holder = new SceneObject("Backend");
            holder.AddComponent<BackendController>();
            scene.Add(holder);
        });
        Headless.LoadScene(0);
        var options = new BackendOptions { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
        if (serverUrl is null)
        {
            Game.Backend.Configure(options, Fake);
        }
        else
        {
            options.ServerUrl = serverUrl.AbsoluteUri;
            Game.Backend.Configure(options);
        }
    }

    public HeadlessHost Headless { get; }

    public RunningGame Game { get; }

    public FakeBackend Fake { get; } = new();

    public TestReachability Reachability { get; } = new();

    public TestDeviceInfo Device { get; } = new();

    public void Step(int frames = 1) => Headless.Step(frames);

    /// <summary>Steps frames, letting real time pass between them, until <paramref name="condition"/> holds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > PumpLimit)
                throw new TimeoutException($"Still waiting for: {what}");
            Headless.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the fake holds <paramref name="count"/> calls, then steps a few frames more.</summary>
    public void PumpUntilHeld(int count = 1) => PumpUntil(() => Fake.HeldCount >= count, $"{count} held call(s)");

    /// <summary>Logs in directly, answering the log-in automatically from now on.</summary>
    /// <summary>Makes a call with callbacks and steps frames until one of them has run; a failure throws.</summary>
    public T Call<T>(Action<Action<T>, Action<BackendError?>> call, string what)
    {
        var done = false;
        T result = default!;
        BackendError? error = null;
        call(r => (result, done) = (r, true), e => (error, done) = (e, true));
        PumpUntil(() => done, what);
        return done && error is null ? result : throw new InvalidOperationException($"{what} failed: {error?.GenerateErrorReport() ?? "without an error"}");
    }

    public void LogIn(string answer = LoginAnswer)
    {
        var previous = Fake.AutoReply;
        Fake.AutoReply = call => call.Route == "login" ? new FakeReply(200, answer) : previous(call);
        BackendController.LoginRequest(_ => { }, e => throw new InvalidOperationException($"Log-in failed: {e}"));
        PumpUntil(() => BackendController.IsLoggedIn, "the log-in");
    }

    public void Dispose()
    {
        Game.Dispose();
        Fake.Dispose();
    }
}
