using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Effects;

namespace MyNetworkConnection;

/// <summary>
/// The overlay shown while the client connects, checks the last fight, searches or joins: a picture that dissolves
/// into view each time it is shown, the information line, and the client's connection state as it names it.
/// </summary>
public sealed class ConnectionLoadingManager : Component
{
    /// <summary>The picture; its dissolve effect plays each time the overlay is shown.</summary>
    public Image? mainImage;

    public UiDissolve? uiDisolve;

    /// <summary>The information line, with its localised-text component.</summary>
    public LanguageChangerComponent? textInformation;

    /// <summary>The status line: the client's connection state.</summary>
    public Label? connectionStatusText;

    /// <summary>The picture shown at rest.</summary>
    public Texture? featherSprite;

    /// <summary>The running game's connection, whose state the status line shows.</summary>
    public MultiplayerConnection? connection;

    public LanguageChangerComponent? TextInformation
    {
        get => textInformation;
        set => textInformation = value;
    }

    public Label? ConnectionStatusText
    {
        get => connectionStatusText;
        set => connectionStatusText = value;
    }

    public Image? MainImage
    {
        get => mainImage;
        set => mainImage = value;
    }

    /// <summary>The information line reads "Loading…" in the player's language, and the picture is the feather.</summary>
    public void SetStartOptions()
    {
        textInformation?.SetText(STRINGID.LoadingDotDotDot);
        if (mainImage is not null && featherSprite is not null)
            mainImage.Texture = featherSprite;
    }

    /// <summary>Sets the information line to a text of the table.</summary>
    public void SetInformation(STRINGID id) => textInformation?.SetText(id);

    /// <summary>Sets the information line to a fixed text that is not translated.</summary>
    public void SetInformation(string text) => textInformation?.ForceText(text);

    protected override void OnEnable() => uiDisolve?.Play();

    protected override void Update()
    {
        if (connectionStatusText is not null && connection is not null)
            connectionStatusText.Text = connection.Client.State.ToString();
    }
}
