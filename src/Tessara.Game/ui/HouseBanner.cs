using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;

namespace Tessara.Game.Ui;

/// <summary>
/// A banner of <see cref="HouseAdvertSdk"/>: a dark band with the two-hexagon picture and one line of text. It stays
/// hidden until an advert is loaded. A press opens and at once closes the advert, as there is nothing to open.
/// </summary>
public sealed class HouseBanner : IAdvertBanner
{
    public const string ObjectName = "AdvertBanner";

    private static readonly Color BackgroundColor = new(0.07f, 0.09f, 0.13f, 0.92f);

    private readonly SceneObject root;
    private readonly Label label;
    private bool loaded;
    private bool destroyRequested;

    internal HouseBanner(string adUnitId, AdSize size, AdPosition position, SceneObject parent, string text)
    {
        AdUnitId = adUnitId;
        root = new SceneObject(ObjectName);
        root.SetActive(false);
        root.SetParent(parent);

        var background = root.AddComponent<Image>();
        background.Color = BackgroundColor;
        // The band spans the whole width at its edge; its content keeps the banner's own width, centred.
        var edge = position == AdPosition.Top ? 0f : 1f;
        var band = background.RectLayout;
        band.AnchorMin = new Vector2(0f, edge);
        band.AnchorMax = new Vector2(1f, edge);
        band.Pivot = new Vector2(0.5f, edge);
        band.SizeDelta = new Vector2(0f, size.Height);
        band.AnchoredPosition = Vector2.Zero;
        root.AddComponent<PressRelay>().Pressed = OnPressed;

        var content = new SceneObject("Content");
        content.SetParent(root);
        content.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(size.Width, size.Height));

        var pictureObject = new SceneObject("Picture");
        pictureObject.SetParent(content);
        var picture = pictureObject.AddComponent<Image>();
        picture.Texture = HouseBannerPicture.Texture;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var pictureHeight = size.Height * 0.85f;
        picture.RectLayout.Place(new Vector2(0f, 0.5f), new Vector2(pictureHeight * 2f, pictureHeight), new Vector2(size.Height * 0.3f, 0f));

        var textObject = new SceneObject("Text");
        textObject.SetParent(content);
        label = textObject.AddComponent<Label>();
        label.RectLayout.Stretch(left: (pictureHeight * 2f) + (size.Height * 0.6f), right: size.Height * 0.3f);
        label.FontSize = size.Height * 0.45f;
        label.Bold = true;
        label.WordWrap = false;
        label.BestFit = true;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Color = Color.White;
        label.Text = text;
    }

    public event Action? AdLoaded;

    public event Action<string>? AdFailedToLoad;

    public event Action? AdOpening;

    public event Action? AdClosed;

    /// <summary>Never raised: a house advert keeps the player in the game.</summary>
    public event Action? AdLeavingApplication
    {
        add { }
        remove { }
    }

    public string AdUnitId { get; }

    /// <summary>The banner's object in the scene.</summary>
    public SceneObject Object => root;

    /// <summary>The last request that was loaded.</summary>
    public AdRequest? LastRequest { get; private set; }

    public bool IsDestroyed => destroyRequested || root.IsDestroyed;

    public string Text => label.Text;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            AdFailedToLoad?.Invoke("the banner was destroyed");
            return;
        }
        LastRequest = request;
        loaded = true;
        root.SetActive(true);
        AdLoaded?.Invoke();
    }

    public void Show()
    {
        if (loaded && !IsDestroyed)
            root.SetActive(true);
    }

    public void Hide()
    {
        if (!IsDestroyed)
            root.SetActive(false);
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        destroyRequested = true;
        // Gone from the screen at once; the object itself goes at the end of the frame.
        root.SetActive(false);
        root.Destroy();
    }

    internal void SetText(string text) => label.Text = text;

    private void OnPressed()
    {
        AdOpening?.Invoke();
        AdClosed?.Invoke();
    }

    /// <summary>Passes presses on the banner to it.</summary>
    private sealed class PressRelay : Component, IPointerClickHandler
    {
        public Action? Pressed { get; set; }

        public void OnPointerClick(PointerEvent e) => Pressed?.Invoke();
    }
}
