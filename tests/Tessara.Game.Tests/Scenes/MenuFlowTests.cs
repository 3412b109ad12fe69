/*
 * Drives the menu and game scenes through a headless host by pressing controls named by their
 * hierarchy path, then checks which panel is shown, which scene is active and what the platform
 * recorded. Each test builds its own SceneTestHost on scene 0, so its storage and quit flag do not
 * carry over from another test. The presses build on each other: New Game opens the mode page, and
 * Hot Seats on that page loads scene 1.
 */
using Tessara.Engine.Audio;
using Tessara.Engine.Input;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.Scenes;

public sealed class MenuFlowTests
{
    private const string Main = "Canvas/Main Menu Panel";
    private const string Modes = "Canvas/Single Player Lobby Panel";

    [Fact]
    public void From_the_menu_into_a_Hot_Seats_match_and_back()
    {
        using var game = new SceneTestHost(0);
        Assert.True(game.IsShown(Main));
        Assert.False(game.IsShown(Modes));

        game.Host.Press(Main + "/New Game");
        Assert.False(game.IsShown(Main));
        Assert.True(game.IsShown(Modes));

        // Cleared first, so that the true read after the press has to come from choosing Hot Seats
        // and not from an earlier value.
        StorageDataManager.SinglePlayerMode = false;
        game.Host.Press(Modes + "/Hot Seats");
        Assert.Equal(1, game.ActiveScene.BuildIndex);
        Assert.True(StorageDataManager.SinglePlayerMode);

        game.Host.Press("Canvas/Open Menu");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Back To Menu");
        Assert.Equal(0, game.ActiveScene.BuildIndex);
        Assert.True(game.IsShown(Main));
    }

    [Fact]
    public void Back_and_the_back_key_return_from_the_game_mode_page_and_the_back_key_on_the_main_page_quits()
    {
        using var game = new SceneTestHost(0);
        game.Host.Press(Main + "/New Game");
        game.Host.Press(Modes + "/Back");
        Assert.True(game.IsShown(Main));

        game.Host.Press(Main + "/New Game");
        game.Host.PressKey(Key.Escape);
        Assert.True(game.IsShown(Main));
        // Read between the two Escapes: a key press that went back and also quit would otherwise
        // pass unnoticed.
        Assert.False(game.Platform.Application.IsQuitRequested);

        game.Host.PressKey(Key.Escape);
        Assert.True(game.Platform.Application.IsQuitRequested);
    }

    [Fact]
    public void Quit_quits()
    {
        using var game = new SceneTestHost(0);
        game.Host.Press(Main + "/Quit");
        Assert.True(game.Platform.Application.IsQuitRequested);
    }

    [Fact]
    public void Both_scenes_play_their_music_at_the_stored_volume()
    {
        // The host runs beforeLoad before it loads the scene, so the volume is already stored when
        // the music source is built.
        using var game = new SceneTestHost(0, beforeLoad: () => GameServices.Storage.SetFloat(PlayerStorageKeys.MusicVolume, 0.2f));
        var menuMusic = game.Find<AudioSource>("Music");
        Assert.True(menuMusic.IsPlaying);
        Assert.True(menuMusic.Loop);
        Assert.Equal(0.2f, menuMusic.Volume);

        game.Host.Press(Main + "/New Game");
        game.Host.Press(Modes + "/Hot Seats");
        var gameMusic = game.Find<AudioSource>("GameEngine");
        Assert.True(gameMusic.IsPlaying);
        Assert.Equal(0.2f, gameMusic.Volume);
        Assert.NotSame(menuMusic.Clip, gameMusic.Clip);
    }
}
