using LanguageChangerH;
using Tessara.Engine.Ui;

namespace Tessara.Game.Scenes.Game;

/// <summary>
/// Gives a seat what it needs to be played by the computer: the component that chooses and plays its moves, and
/// the quiet "thinking" mark in the place of the confirm button, which the computer's seat never shows.
/// </summary>
public static class ComputerSeatBuilder
{
    public static ComputerSeat Attach(SeatPanel panel, Player seat, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var mark = SceneUi.Node(panel.Root, "Thinking").At(24, 476, SeatPanelBuilder.Width - 48, 80).Owner;
        var group = mark.AddComponent<OpacityGroup>();
        group.BlocksRaycasts = false;
        var label = SceneUi.Text(mark, "Text", STRINGID.Computer_Thinking, 40f, ScenePalette.MutedText);
        label.Italic = true;
        label.RectLayout.Stretch();
        mark.SetActive(false);

        var computer = panel.Root.AddComponent<ComputerSeat>();
        computer.seat = seat;
        computer.gameEngine = engine;
        computer.thinkingMark = group;
        return computer;
    }
}
