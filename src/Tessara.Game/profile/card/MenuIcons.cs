/*
 * Draws the interface's small pictures from code, so no image files are loaded for them here. Each
 * public method reads one lazy field; the first read builds an EmblemDesign from the private
 * design methods, has Paint turn it into a texture, and keeps the result. Later calls return that
 * same Texture, so callers share it and must not dispose or alter it. Designs are stacks of layers
 * on a grid centred on (50, 50), independent of the pixel size.
 */
using Shop.Emblems;
using Tessara.Engine.Rendering;

namespace Tessara.Game.Profile.Card;

/// <summary>
/// The small pictures of the profile card and the shop, painted once per process from vector designs: the padlock
/// over a colour the player does not own, and the Honor and Gold coins beside the balances and prices.
/// </summary>
public static class MenuIcons
{
    /// <summary>Side of each painted icon in pixels; enough for the largest place one is shown.</summary>
    public const int IconSize = 128;

    private const string Ink = "#1a1512";

    /// <summary>
    /// Nothing is painted until the first read of Value, which does the work on the calling thread.
    /// Lazy lets only one thread run the function, and if it throws, the same exception is thrown
    /// again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> PadlockIcon = new(() => Paint("padlock", PadlockDesign()));
    /// <summary>
    /// The four colours are the rim's pair, then the face's pair; the rim's first colour also
    /// returns in the mark.
    /// </summary>
    private static readonly Lazy<Texture> HonorIcon = new(() => Paint("honor-coin", CoinDesign("#eef2f9", "#8792a8", "#c3cbdb", "#7b859a", Star())));
    private static readonly Lazy<Texture> GoldIcon = new(() => Paint("gold-coin", CoinDesign("#ffe27a", "#c4841a", "#f2c246", "#b0731a", Hexagon())));

    private static readonly Lazy<Texture> NotReadyIcon = new(() => Paint("not-ready", MarkDesign("#5d6578", "#3a4050", QuestionMark())));
    private static readonly Lazy<Texture> ReadyIcon = new(() => Paint("ready", MarkDesign("#49c46a", "#23783a", ExclamationMark())));

    public static Texture Padlock() => PadlockIcon.Value;

    /// <summary>The room entry's mark of a player who has not declared readiness: a question mark on a grey disc.</summary>
    public static Texture NotReadyMark() => NotReadyIcon.Value;

    /// <summary>The mark of a ready player: an exclamation mark on a green disc.</summary>
    public static Texture ReadyMark() => ReadyIcon.Value;

    public static Texture HonorCoin() => HonorIcon.Value;

    public static Texture GoldCoin() => GoldIcon.Value;

    /// <summary>
    /// Makes a new painter for each icon. Call it only through the lazy fields, since a direct call
    /// would paint another texture.
    /// </summary>
    private static Texture Paint(string name, EmblemDesign design) => new BadgeEmblemPainter(IconSize).Paint(name, design);

    /// <summary>
    /// Shared base of the readiness marks: the disc spans 6 to 94 on both axes, and the sign lies
    /// in a second layer above it.
    /// </summary>
    private static EmblemDesign MarkDesign(string disc, string disc2, EmblemShape[] mark) => new()
    {
        Layers =
        [
            new EmblemLayer
            {
                Fill = disc, Fill2 = disc2, Outline = Ink, OutlineWidth = 2.2f, Shadow = [0.8f, 2f],
                Shapes = [new CircleShape { Cx = 50, Cy = 50, R = 44 }],
            },
            new EmblemLayer { Fill = "#f4f6fb", Fill2 = "#c9cfdc", Outline = Ink, OutlineWidth = 1.6f, Shapes = mark },
        ],
    };

    private static EmblemShape[] QuestionMark() =>
    [
        new ArcShape { Cx = 50, Cy = 38, R = 14, From = -150, To = 110, Width = 9, Cap = "round" },
        new StrokeShape { Points = [54, 52, 50, 58, 50, 64], Width = 9, Cap = "round" },
        new CircleShape { Cx = 50, Cy = 77, R = 5.5f },
    ];

    /// <summary>
    /// The bar is 12 wide with a corner radius of 6, so its ends are half circles. It stops at 64
    /// and the dot starts at 76 - 6.5 = 69.5, leaving a gap of 5.5.
    /// </summary>
    private static EmblemShape[] ExclamationMark() =>
    [
        new RectShape { X = 44, Y = 20, W = 12, H = 44, R = 6 },
        new CircleShape { Cx = 50, Cy = 76, R = 6.5f },
    ];

    /// <summary>
    /// The two strokes carry the shackle from the arc's ends at (30, 40) and (70, 40) down to 52,
    /// past the body's top edge at 48, so no gap shows. The cut circle ends at 71.5 and the cut
    /// slot starts at 66; they overlap into a single keyhole.
    /// </summary>
    private static EmblemDesign PadlockDesign() => new()
    {
        Layers =
        [
            new EmblemLayer
            {
                Fill = "#d9dee8", Fill2 = "#8a93a6", Outline = Ink, OutlineWidth = 2.2f, Shadow = [0.8f, 2f],
                Shapes =
                [
                    new ArcShape { Cx = 50, Cy = 40, R = 20, From = -90, To = 90, Width = 10, Cap = "butt" },
                    new StrokeShape { Points = [30, 40, 30, 52], Width = 10, Cap = "butt" },
                    new StrokeShape { Points = [70, 40, 70, 52], Width = 10, Cap = "butt" },
                ],
            },
            new EmblemLayer
            {
                Fill = "#ffd35c", Fill2 = "#c27f17", Outline = Ink, OutlineWidth = 2.2f, Shadow = [0.8f, 2f],
                Shapes =
                [
                    new RectShape { X = 18, Y = 48, W = 64, H = 44, R = 9 },
                    new CircleShape { Cx = 50, Cy = 65, R = 6.5f, Cut = true },
                    new RectShape { X = 46.5f, Y = 66, W = 7, H = 15, R = 2, Cut = true },
                ],
            },
        ],
    };

    /// <summary>
    /// Rim radius 44 less face radius 34 leaves a ring 10 wide. A mark has to stay within 34 of the
    /// centre to remain on the face.
    /// </summary>
    private static EmblemDesign CoinDesign(string rim, string rim2, string face, string face2, EmblemShape mark) => new()
    {
        Layers =
        [
            new EmblemLayer
            {
                Fill = rim, Fill2 = rim2, Outline = Ink, OutlineWidth = 2.4f, Shadow = [0.6f, 1.8f],
                Shapes = [new CircleShape { Cx = 50, Cy = 50, R = 44 }],
            },
            new EmblemLayer
            {
                Fill = face, Fill2 = face2, Outline = "#00000055", OutlineWidth = 1.2f,
                Shapes = [new CircleShape { Cx = 50, Cy = 50, R = 34 }],
            },
            new EmblemLayer
            {
                Fill = "#fffdf6", Fill2 = rim, Outline = "#00000066", OutlineWidth = 1.4f,
                Shapes = [mark],
            },
        ],
    };

    /// <summary>
    /// Centred at 52 rather than 50: with one point up, the star runs from 30 to about 69.8, which
    /// balances it on the coin.
    /// </summary>
    private static StarShape Star() => new() { Cx = 50, Cy = 52, R = 22, Points = 5, Inner = 0.45f };

    private static RegularPolygonShape Hexagon() => new() { Cx = 50, Cy = 50, R = 21, Sides = 6 };
}
