/*
 * Plays the in-game menu through a headless run of the scene with build index 1 and checks what is
 * on screen after each press, click or key. Every test builds its own SceneTestHost, acts through
 * game.Host and reads back with IsShown, Find or ActiveScene, and the using declaration disposes
 * the host at the end. Stored settings must be written in beforeLoad, ahead of the scene. Results
 * are raised through a static method of MainMenuGamePanelManager, followed by a step before the
 * panel is read.
 */
using System.Numerics;
using Tessara.Engine.Audio;
using Tessara.Engine.Input;
using Tessara.Engine.Ui;
using Tessara.Game.GameUi;
using Tessara.Game.Profile;
using Tessara.Game.Tests.Scenes;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.GameUi;

public sealed class InGameMenuTests
{
    /// <summary>
    /// Parent of both panels below, so a closed menu is asserted on this path and an open one on
    /// the panel itself.
    /// </summary>
    private const string Overlay = "Menu Canvas";
    private const string Menu = "Menu Canvas/Main Menu Panel";
    private const string Box = "Menu Canvas/Main Menu Panel/Box";
    private const string EndPanel = "Menu Canvas/End Match Panel";

    [Fact]
    public void A_press_on_the_box_keeps_the_menu_open_and_a_press_beside_it_closes_it()
    {
        using var game = new SceneTestHost(1);
        game.Host.Press("Canvas/Open Menu");
        Assert.True(game.IsShown(Menu));

        // On the box, away from its buttons: by the title.
        game.Host.ClickAt(game.Host.ScreenCenterOf(game.Host.Find(Box + "/Title")));
        Assert.True(game.IsShown(Menu));

        // A point 40 canvas units right of the box's right edge, at mid height, is beside the box.
        // ClickAt takes screen coordinates, hence the conversion.
        var box = game.Find<UiRect>(Box).CanvasRect;
        game.Host.ClickAt(game.Host.Host.Ui.CanvasToScreen(new Vector2(box.XMax + 40, box.Center.Y)));
        Assert.False(game.IsShown(Overlay));
    }

    [Fact]
    public void The_back_key_opens_the_menu_closes_it_and_from_the_result_leaves_for_the_menu_scene()
    {
        using var game = new SceneTestHost(1);
        Assert.False(game.IsShown(Overlay));
        game.Host.PressKey(Key.Escape);
        Assert.True(game.IsShown(Menu));
        game.Host.PressKey(Key.Escape);
        Assert.False(game.IsShown(Overlay));

        // With a result showing, the same key leaves the scene instead of toggling the menu.
        MainMenuGamePanelManager.RaiseWin(WinType.scoreGained);
        game.Host.Step();
        Assert.True(game.IsShown(EndPanel));
        game.Host.PressKey(Key.Escape);
        Assert.Equal(0, game.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Resume_closes_the_menu()
    {
        using var game = new SceneTestHost(1);
        game.Host.Press("Canvas/Open Menu");
        game.Host.Press(Box + "/Resume");
        Assert.False(game.IsShown(Overlay));
    }

    [Fact]
    public void The_music_switch_mutes_and_brings_back_the_stored_volume_not_the_volume_of_the_moment()
    {
        // Three different volumes tell the sources apart: 0.3 stored, 0.8 playing, 0 muted. Only a
        // switch that reads storage comes back at 0.3.
        using var game = new SceneTestHost(1, beforeLoad: () => GameServices.Storage.SetFloat(PlayerStorageKeys.MusicVolume, 0.3f));
        var music = game.Find<AudioSource>("GameEngine");
        music.Volume = 0.8f;
        game.Host.Press("Canvas/Open Menu");

        game.Host.Press(Box + "/Music");
        Assert.Equal(0f, music.Volume);
        Assert.False(game.IsShown(Box + "/Music/Playing"));

        game.Host.Press(Box + "/Music");
        Assert.Equal(0.3f, music.Volume);
        Assert.True(game.IsShown(Box + "/Music/Playing"));
        // Muting must not overwrite the stored volume. The fallback of 0 makes a missing key fail
        // here too.
        Assert.Equal(0.3f, GameServices.Storage.GetFloat(PlayerStorageKeys.MusicVolume, 0f));
    }

    [Fact]
    public void With_nothing_stored_the_music_comes_back_at_the_default_volume()
    {
        using var game = new SceneTestHost(1);
        var music = game.Find<AudioSource>("GameEngine");
        game.Host.Press("Canvas/Open Menu");
        // The first press mutes, the second brings the music back.
        game.Host.Press(Box + "/Music");
        game.Host.Press(Box + "/Music");
        Assert.Equal(VolumeController.DefaultVolume, music.Volume);
    }

    [Fact]
    public void Surrender_asks_first_and_cancelling_brings_the_button_back()
    {
        using var game = new SceneTestHost(1);
        game.Host.Press("Canvas/Open Menu");
        game.Host.Press(Box + "/Surrender");
        Assert.False(game.IsShown(Box + "/Surrender"));
        Assert.True(game.IsShown(Box + "/Verify Surrender"));
        // In Hot Seats the answer that gives up reads "Apply".
        Assert.Equal("Apply", game.Host.LabelText(Box + "/Verify Surrender/Apply"));

        game.Host.Press(Box + "/Verify Surrender/No");
        Assert.True(game.IsShown(Box + "/Surrender"));
        Assert.False(game.IsShown(Box + "/Verify Surrender"));
        // Cancelling must leave the match running, not merely hide the question.
        Assert.False(game.Find<MainMenuGamePanelManager>("In Game Menu").Ended);
    }

    [Fact]
    public void Leaving_for_the_menu_loads_the_menu_scene()
    {
        using var game = new SceneTestHost(1);
        game.Host.Press("Canvas/Open Menu");
        game.Host.Press(Box + "/Back To Menu");
        Assert.Equal(0, game.ActiveScene.BuildIndex);
    }
}
