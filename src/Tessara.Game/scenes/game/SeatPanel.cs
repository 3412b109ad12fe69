using Tessara.Engine;

namespace Tessara.Scenes;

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
