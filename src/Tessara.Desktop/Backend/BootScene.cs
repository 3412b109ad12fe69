using System.Numerics;
using Tessara.Engine;

namespace Tessara.Desktop.Backend;

/// <summary>
/// Shown for the moment the program waits for its game server: the title and a line saying what it waits for.
/// When the wait is over it loads the game's first scene.
/// </summary>
internal static class BootScene
{
    public const int BuildIndex = 99;
    public const string Name = "Boot";
    public const string StartingText = "Starting…";

    public static readonly string[] Texts = ["Tessara", StartingText];

    public static void Register(SceneManager scenes, Func<bool> ready, int next) =>
        scenes.Register(BuildIndex, Name, scene => Build(scene, ready, next));

    private static void Build(Scene scene, Func<bool> ready, int next)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas");
        UiFactory.Image(canvas.Owner, "Background", Palette.Background, Vector2.Zero).RectLayout.Stretch();
        UiFactory.Label(canvas.Owner, "Title", "Tessara", 120, TextAlignment.Center).RectLayout
            .Place(new Vector2(0.5f, 0.45f), new Vector2(1200, 160), pivotOverride: new Vector2(0.5f, 0.5f));
        UiFactory.Label(canvas.Owner, "Status", StartingText, 40, TextAlignment.Center).RectLayout
            .Place(new Vector2(0.5f, 0.58f), new Vector2(1200, 60), pivotOverride: new Vector2(0.5f, 0.5f));
        canvas.Owner.AddComponent(new Waiter(ready, next));
    }

    private sealed class Waiter(Func<bool> ready, int next) : Component
    {
        protected override void Update()
        {
            if (ready())
                Host.Scenes.Load(next);
        }
    }
}
