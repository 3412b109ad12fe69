using MyNetworkConnection;
using Tessara.Engine.Core;
using Tessara.Engine.Platform;
using Tessara.Game.Backend;
using Tessara.Game.Menu;
using Tessara.Game.Profile;

namespace Tessara.Game;

/// <summary>
/// One running game, the owner of everything that outlives a scene: the platform services of its host, the values
/// <see cref="StorageDataManager"/> names, the language in force, the backend session and its queue, the real-time
/// client settings and connection, the outside addresses, the turn clock's stop mark, the match of the game scene
/// while it is loaded, and the events that components of its scenes raise for each other.
/// There is one per engine host. The host makes its game current while it runs a frame (and an immediate scene load,
/// a focus change, the quit), and the static names the game's code uses (<see cref="StorageDataManager"/>,
/// <c>LanguageChanger</c>, <see cref="BackendController"/>…) reach the holders of the current game, so that two
/// games in one process, each stepped in turn, share nothing.
/// </summary>
public sealed class RunningGame : IHostContext, IDisposable
{
    private static readonly AsyncLocal<RunningGame?> current = new();
    private MultiplayerConnection? multiplayer;
    private IMultiplayerClient? matchClient;

    /// <summary>Makes the game of <paramref name="host"/>; the host makes it current from now on.</summary>
    public RunningGame(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Context is not null)
            throw new InvalidOperationException("This host already runs a game.");
        Host = host;
        host.Context = this;
    }

    /// <summary>The game whose code is running on this flow; fails when no game's host is running anything.</summary>
    public static RunningGame Current =>
        current.Value ?? throw new InvalidOperationException(
            "No running game is current: game state is reached inside a frame of its host, or inside the game's MakeCurrent().");

    /// <summary>The game that runs in <paramref name="host"/>.</summary>
    public static RunningGame Of(EngineHost host) =>
        host.Context as RunningGame ?? throw new InvalidOperationException("This host runs no game.");

    public EngineHost Host { get; }

    /// <summary>The services of the machine, the host's.</summary>
    public PlatformServices Platform => Host.Platform;

    /// <summary>What <see cref="StorageDataManager"/> holds.</summary>
    public GameValues Values { get; } = new();

    /// <summary>The language in force, its localised labels and the language events.</summary>
    public LanguageChangerH.LanguageService Language { get; } = new();

    /// <summary>The backend session with its request queue.</summary>
    public BackendSession Backend { get; } = new();

    /// <summary>The shop's offers and prices, from the backend once it has told them.</summary>
    public Shop.OfferCatalogue Offers { get; } = new();

    /// <summary>What the menu sets up for the real-time client.</summary>
    public RealtimeClientSettings Realtime { get; } = new();

    /// <summary>The connection to the real-time service, made when online play first needs it; it outlives scene loads.</summary>
    public MultiplayerConnection Multiplayer => multiplayer ??= new MultiplayerConnection(Host.Dispatcher, Realtime, () => Backend.ServerUri, index => Host.Scenes.Load(index));

    /// <summary>The outside addresses this game opens and links to.</summary>
    public GameLinks Links { get; } = new();

    /// <summary>The events that the components of this game's scenes raise for each other.</summary>
    public GameEvents Events { get; } = new();

    /// <summary>
    /// The client the game scene hands an online match when it is built: this game's <see cref="Multiplayer"/>
    /// connection, unless another has been put in its place (a test's recording client).
    /// </summary>
    public IMultiplayerClient MultiplayerClient
    {
        get => matchClient ?? Multiplayer;
        set => matchClient = value;
    }

    /// <summary>The match of the game scene while that scene is loaded; it owns the values of one match.</summary>
    public GameEngine? Match { get; internal set; }

    /// <summary>The server time at which the turn clock was stopped, or <see cref="TurnManager.Running"/>.</summary>
    public double TurnClockStopMark { get; set; } = TurnManager.Running;

    /// <summary>The screen's orientation last seen; landscape until a change is seen.</summary>
    public DeviceOrientationState Orientation { get; internal set; } = DeviceOrientationState.Landscape;

    /// <summary>The size of screenshots in pixels; the screen's when the first screenshot component wakes, unless set.</summary>
    public int ScreenshotWidth { get; set; }

    /// <inheritdoc cref="ScreenshotWidth"/>
    public int ScreenshotHeight { get; set; }

    /// <summary>The frame in which a page took the back key, so that one press leaves one page.</summary>
    internal int BackKeyTakenFrame { get; set; } = -1;

    /// <summary>Makes this game current on the calling flow until the scope is disposed (start-up and tests).</summary>
    public HostContextScope MakeCurrent() => Host.EnterContext();

    object? IHostContext.Enter()
    {
        var previous = current.Value;
        if (!ReferenceEquals(previous, this))
            current.Value = this;
        return previous;
    }

    void IHostContext.Leave(object? previous)
    {
        if (!ReferenceEquals(current.Value, previous))
            current.Value = previous as RunningGame;
    }

    /// <summary>Ends the backend session; the host runs no game afterwards, and this flow has none current.</summary>
    public void Dispose()
    {
        if (multiplayer is not null)
        {
            // The connection closes in the background; nothing of this game waits on it.
            _ = multiplayer.DisposeAsync().AsTask();
            multiplayer = null;
        }
        Backend.Dispose();
        if (ReferenceEquals(Host.Context, this))
            Host.Context = null;
        if (ReferenceEquals(current.Value, this))
            current.Value = null;
    }
}
