namespace Tessara.Game.Ui;

/// <summary>What a banner asks the advertising service for.</summary>
public sealed record AdRequest
{
    /// <summary>A request with no keywords and no tags.</summary>
    public static readonly AdRequest Plain = new();

    /// <summary>Words that describe the game, so the service picks fitting adverts.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];

    /// <summary>Asks for the treatment of services directed at children.</summary>
    public bool TagForChildDirectedTreatment { get; init; }
}

/// <summary>The most mature advert content a request may bring.</summary>
public enum MaxAdContentRating
{
    /// <summary>General audiences.</summary>
    G,
    PG,
    T,
    MA,
}

/// <summary>Settings of the advertising service that apply to every request.</summary>
public sealed record AdRequestConfiguration(MaxAdContentRating MaxAdContentRating = MaxAdContentRating.MA);
