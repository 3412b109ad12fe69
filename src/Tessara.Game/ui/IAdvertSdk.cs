using Tessara.Engine.Core;

namespace Tessara.Game.Ui;

/// <summary>The advertising service the game shows banners through.</summary>
public interface IAdvertSdk
{
    /// <summary>Starts the service; <paramref name="onComplete"/> is called once when it is ready, possibly on another thread.</summary>
    void Initialize(Action onComplete);

    /// <summary>Settings that apply to every later request.</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Makes a banner for the advert unit <paramref name="adUnitId"/>, shown in the UI below <paramref name="parent"/> once loaded.</summary>
    IAdvertBanner CreateBanner(string adUnitId, AdSize size, AdPosition position, SceneObject parent);
}
