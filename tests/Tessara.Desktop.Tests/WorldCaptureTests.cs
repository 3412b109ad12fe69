using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Raylib;
using Tessara.Engine.World;

namespace Tessara.Desktop.Tests;

/// <summary>The renderer draws the world off-screen at the size asked for. Needs a display, like the smoke tests.</summary>
[Collection(RaylibCollection.Name)]
public sealed class WorldCaptureTests
{
    [WindowFact]
    public void A_capture_renders_the_world_at_its_own_size_with_rows_from_the_top()
    {
        using var window = RaylibWindow.Open(new WindowSettings { Width = 640, Height = 360 }, out var failure)
            ?? throw new InvalidOperationException(failure);
        var host = new EngineHost(window.Renderer, PlatformServices.ForTests());
        window.Renderer.Attach(host);
        host.Scenes.Register(0, "capture", scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera2D>();
            camera.Size = 5f;
            camera.BackgroundColor = Color.Blue;
            // A red square in the top half: the picture's top rows must show it, its bottom rows must not.
            var square = scene.CreateObject("Square");
            square.LocalPosition = new Vector2(0, 2.5f);
            var sprite = square.AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2(2, 2);
            sprite.Color = Color.Red;
        });
        host.Scenes.LoadImmediate(0);
        host.Step(1 / 60f);

        Assert.True(window.Renderer.TryCaptureWorld(400, 200, out var rgb));
        Assert.Equal(400 * 200 * 3, rgb.Length);
        Assert.Equal((255, 0, 0), Pixel(rgb, 400, 200, 50));
        Assert.Equal((0, 0, 255), Pixel(rgb, 400, 200, 150));
        Assert.Equal((0, 0, 255), Pixel(rgb, 400, 5, 5));
        Assert.Equal(new Vector2(640, 360), window.Renderer.ScreenSize);
        Assert.False(window.Renderer.TryCaptureWorld(0, 100, out _));
    }

    private static (int, int, int) Pixel(byte[] rgb, int width, int x, int y)
    {
        var i = ((y * width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }
}

/// <summary>Tests that use raylib's process-wide state (the window, the sound device) run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RaylibCollection
{
    public const string Name = "raylib";
}
