using Tessara.Engine.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Game.Scenes.Game;

/// <summary>The parts of the overlay over the board: the pause menu and the result panel.</summary>
public sealed record InGameMenuParts(
    SceneObject Canvas,
    Image Background,
    SceneObject MainMenuPanel,
    SceneObject PanelHolder,
    Button Resume,
    Button SwitchMusic,
    Image Hammer,
    Button BackToMenu,
    Button Surrender,
    SceneObject VerifySurrenderHolder,
    Label SureSurrender,
    Button ApplySurrender,
    Button CancelSurrender,
    Label AdditionalInfo,
    SceneObject EndMatchPanel,
    Label EndCause,
    Label Reward,
    Label CauseAdditionalInfo,
    Button[] MenuAfterWinLose,
    Image[] StateMarks);
