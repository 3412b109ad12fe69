using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Ui;

namespace Tessara.Game.Scenes.Game;

/// <summary>The parts of one seat's panel that the seat drives.</summary>
public sealed record SeatPanel(
    SceneObject Root,
    Image Frame,
    Label Name,
    Label Score,
    Animator ScoreAnimator,
    Label Clock,
    Label TurnLabel,
    Image ColorHex,
    Image Badge,
    UiShine BadgeShine,
    Button Confirm,
    Button LastMove,
    Button FastForward,
    UIFader ConnectionWarning,
    LastArmyDisplay LastArmy);
