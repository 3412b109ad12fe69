using Tessara.Engine.Animation;
using Tessara.Engine.Logging;
using Tessara.Engine.Ui;

namespace SpinnerH;

/// <summary>
/// An entry of the colour carousel: a hexagon in the colour it shows. When the carousel turns, the entry in the
/// middle also colours the large hexagon of the player's entry and publishes the colour to the room.
/// </summary>
public sealed class SpinnerHexagon : SpinnerItem
{
    /// <summary>The local player's property that carries the chosen colour's id.</summary>
    public const string ColorPropertyKey = "PlayerPropertiesColorID";

    private Tween? mainBump;
    private Tween? signPop;

    /// <summary>The carousel this entry stands in.</summary>
    public SpinnerUI? Spinner { get; set; }

    /// <summary>The entry's own hexagon.</summary>
    public Image? ImageHexagon { get; set; }

    /// <summary>The large hexagon that shows the chosen colour.</summary>
    public Image? ImageMainHexagon { get; set; }

    /// <summary>The mark of the chosen entry.</summary>
    public Image? ImageChosenSign { get; set; }

    /// <summary>The actor number of the player whose carousel this is.</summary>
    public int OwnerID { get; private set; }

    /// <summary>While true, turning the carousel publishes no colour.</summary>
    public bool PreventSendDataState { get; set; }

    /// <summary>Where the chosen colour is published; set by the room panel.</summary>
    public ILocalPlayerProperties? LocalPlayer { get; set; }

    public void SetOwner(int ownerID) => OwnerID = ownerID;

    public override void OnVisibleInSpinner(ISpinnerContentItem? content)
    {
        if (AsColor(content) is { } data && ImageHexagon is { } hexagon)
            hexagon.Color = data.HexagonColor;
    }

    public override void OnLeftArrowClicked(ISpinnerContentItem? content) => ShowStep(content);

    public override void OnRightArrowClicked(ISpinnerContentItem? content) => ShowStep(content);

    /// <summary>Shows or hides the chosen mark.</summary>
    public void ToggleFocusSignImage(bool state)
    {
        if (ImageChosenSign is not { } sign)
            return;
        sign.Owner.SetActive(state);
        if (state && IsActiveAndEnabled)
        {
            signPop?.Complete();
            signPop = CarouselMotion.Bump(this, sign.Owner, from: 0.6f);
        }
    }

    protected override void OnDisable()
    {
        mainBump?.Complete();
        signPop?.Complete();
    }

    private void ShowStep(ISpinnerContentItem? content)
    {
        if (AsColor(content) is not { } data)
            return;
        if (ImageHexagon is { } hexagon)
            hexagon.Color = data.HexagonColor;
        if (Spinner is null || !ReferenceEquals(Spinner.CenterItem, this))
            return;

        if (ImageMainHexagon is { } main)
        {
            main.Color = data.HexagonColor;
            if (IsActiveAndEnabled && !main.IsDestroyed)
            {
                mainBump?.Complete();
                mainBump = CarouselMotion.Bump(this, main.Owner, from: 0.92f);
            }
        }
        if (PreventSendDataState)
            return;
        if (LocalPlayer is { } player)
            player.SetLocalPlayerProperty(ColorPropertyKey, data.ColorId);
        else
            Log.Warning($"<color=yellow>{this} has no multiplayer client to publish colour {data.ColorId} to</color>");
    }

    private SpinnerHexagonData? AsColor(ISpinnerContentItem? content)
    {
        if (content is SpinnerHexagonData data)
            return data;
        Log.Error($"<color=red>{this} was given {content?.ToString() ?? "nothing"} instead of a colour</color>");
        return null;
    }
}
