using Tessara.Engine.Core;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using Tessara.Rules.Search;

namespace Tessara.Game.Menu;

/// <summary>
/// The page that sets up a match against the computer: opened by the game-mode page's "Computer" button in that
/// page's place, it offers the four levels, marks the one played last, and starts the match at the chosen level.
/// The level is remembered in local storage. Its back button and the back key return to the game-mode page. The
/// component sits on an object that is always active, so that it hears the button while its page is hidden.
/// </summary>
public sealed class ComputerLevelPage : Component
{
    public const ComputerLevel DefaultLevel = ComputerLevel.Apprentice;

    // Scene references, set by the scene builder.
    public Button? buttonComputerGame;
    public SceneObject? singlePlayerLobbyPanel;
    public SceneObject? computerLevelPanel;

    /// <summary>One button per level, weakest first.</summary>
    public Button?[] levelButtons = [];

    public Button? buttonBack;

    /// <summary>The small mark moved onto the button of the level played last.</summary>
    public SceneObject? lastPlayedMark;

    private readonly ClickBindings buttons = new();

    /// <summary>The level chosen last, or the default one for a player who never chose.</summary>
    public static ComputerLevel StoredLevel()
    {
        var stored = GameServices.Storage.GetInt(PlayerStorageKeys.ComputerLevel, (int)DefaultLevel);
        return LevelSettings.IsLevel(stored) ? (ComputerLevel)stored : DefaultLevel;
    }

    protected override void Awake()
    {
        buttons.Bind(buttonComputerGame, Open).Bind(buttonBack, Back);
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var level = (ComputerLevel)((int)LevelSettings.Weakest + i);
            buttons.Bind(levelButtons[i], () => Choose(level));
        }
    }

    protected override void OnDestroy() => buttons.UnbindAll();

    protected override void Update()
    {
        if (computerLevelPanel is { ActiveInHierarchy: true } && MenuBackKey.Take(this))
            Back();
    }

    /// <summary>Shows the levels in the place of the game-mode page.</summary>
    public void Open()
    {
        singlePlayerLobbyPanel?.SetActive(false);
        computerLevelPanel?.SetActive(true);
        MarkLastPlayed(StoredLevel());
    }

    public void Back()
    {
        computerLevelPanel?.SetActive(false);
        singlePlayerLobbyPanel?.SetActive(true);
    }

    /// <summary>Remembers the level and starts the match against the computer.</summary>
    public void Choose(ComputerLevel level)
    {
        GameServices.Storage.SetInt(PlayerStorageKeys.ComputerLevel, (int)level);
        var values = RunningGame.Of(Host).Values;
        values.SinglePlayerMode = true;
        values.ComputerOpponent = level;
        Host.Scenes.Load(BookPanelManager.GameSceneIndex);
    }

    private void MarkLastPlayed(ComputerLevel level)
    {
        var index = (int)level - (int)LevelSettings.Weakest;
        if (lastPlayedMark is null || index >= levelButtons.Length || levelButtons[index] is not { } button)
            return;
        lastPlayedMark.SetParent(button.Owner);
        lastPlayedMark.SetActive(true);
    }
}
