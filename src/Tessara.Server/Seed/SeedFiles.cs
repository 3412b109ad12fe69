/*
 * Turns four JSON files into one checked SeedContent. EnsureInDataFolder copies the built-in
 * resources the folder lacks and returns that folder, which Read takes; Read never falls back to
 * the resources, so the files must be there first. Read deserializes each file, joins badges and
 * colors into one price list and calls Validate before returning, so its callers get content that
 * passed the checks. Unreadable and invalid files both end in a StartupFailure with BadSeedFile.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessara.Contracts;
using Tessara.Server.Game;
using Tessara.Server.Hosting;

namespace Tessara.Server.Seed;

/// <summary>
/// The seed data: the built-in copies ship inside the server, are written into the data folder's "seed" folder
/// when missing (so an operator can edit them before the first start), and are read from there.
/// </summary>
internal static class SeedFiles
{
    public const string FolderName = "seed";
    public const string TitleData = "title-data.json";
    public const string News = "news.json";
    public const string Prices = "prices.json";
    public const string GameValues = "game-values.json";

    /// <summary>
    /// Each name serves as both the file name and the end of a resource name, so a name added here
    /// needs an embedded resource too, or OpenBuiltIn throws.
    /// </summary>
    private static readonly string[] All = [TitleData, News, Prices, GameValues];

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Writes every missing seed file into the data folder and returns the seed folder.</summary>
    public static string EnsureInDataFolder(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        PrivateFiles.EnsureFolder(folder);
        foreach (var name in All)
        {
            var path = Path.Combine(folder, name);
            // An existing file stays as it is, even when its content is broken, so edits survive
            // restarts; Read is what reports bad content.
            if (File.Exists(path))
                continue;
            using var source = OpenBuiltIn(name);
            PrivateFiles.WriteNew(path, source);
        }
        return folder;
    }

    public static Stream OpenBuiltIn(string name) =>
        typeof(SeedFiles).Assembly.GetManifestResourceStream("Tessara.Server.seed." + name)
        ?? throw new InvalidOperationException($"The built-in seed file {name} is missing from the server.");

    /// <summary>Reads and checks the seed files; a file that is unreadable or wrong stops the start, named.</summary>
    public static SeedContent Read(string folder)
    {
        T Load<T>(string name)
        {
            var path = Path.Combine(folder, name);
            try
            {
                using var stream = File.OpenRead(path);
                // A file holding just the JSON literal null deserializes to null; throwing here,
                // inside the try, lets the catch below add the file's path.
                return JsonSerializer.Deserialize<T>(stream, Json) ?? throw new InvalidDataException("it holds no value");
            }
            catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                throw new StartupFailure($"The seed file {path} cannot be read: {OneLine(exception.Message)}",
                    StartupFailure.BadSeedFile, exception);
            }
        }

        var titleData = Load<Dictionary<string, string>>(TitleData);
        var news = Load<List<SeedNewsItem>>(News);
        var prices = Load<SeedPrices>(Prices);
        var values = Load<Dictionary<string, long>>(GameValues);
        var content = new SeedContent(titleData, news, ToPrices(prices), values);
        try
        {
            content.Validate();
        }
        catch (InvalidDataException exception)
        {
            throw new StartupFailure($"The seed files in {folder} are not valid: {exception.Message}",
                StartupFailure.BadSeedFile, exception);
        }
        return content;
    }

    /// <summary>
    /// Exception messages can span several lines; joining them keeps the startup failure on one
    /// line.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static List<ItemPrice> ToPrices(SeedPrices prices) =>
    [
        .. prices.Badges.Select(p => new ItemPrice(ItemKind.Badge, p.Id, p.Honor, p.Gold, p.OwnedFromStart)),
        .. prices.Colors.Select(p => new ItemPrice(ItemKind.Color, p.Id, p.Honor, p.Gold, p.OwnedFromStart)),
    ];

    /// <summary>
    /// A list missing from the file stays empty, and a number missing from an entry stays 0: an
    /// entry without an id is refused by Validate, while one without honor or gold costs nothing in
    /// that currency.
    /// </summary>
    private sealed class SeedPrices
    {
        public List<SeedPrice> Badges { get; set; } = [];
        public List<SeedPrice> Colors { get; set; } = [];
    }

    private sealed class SeedPrice
    {
        public int Id { get; set; }
        public int Honor { get; set; }
        public int Gold { get; set; }
        public bool OwnedFromStart { get; set; }
    }
}

internal sealed class SeedNewsItem
{
    public string Title { get; set; } = "";

    /// <summary>
    /// Null when the file gives no time; SeedLoader then publishes the item at the moment of
    /// seeding.
    /// </summary>
    [JsonPropertyName("timestamp")]
    public DateTimeOffset? Timestamp { get; set; }

    public string Body { get; set; } = "";

    /// <summary>The language the item is written in; English when the file says nothing.</summary>
    public string Language { get; set; } = TitleLanguage.Default;
}

internal sealed record SeedContent(
    IReadOnlyDictionary<string, string> TitleData,
    IReadOnlyList<SeedNewsItem> News,
    IReadOnlyList<ItemPrice> Prices,
    IReadOnlyDictionary<string, long> GameValues)
{
    /// <summary>
    /// Stops at the first broken rule with InvalidDataException, the one type Read turns into a
    /// startup failure here.
    /// </summary>
    public void Validate()
    {
        foreach (var (key, value) in TitleData)
        {
            // The serializer can put a JSON null into a non-nullable string, hence the null check.
            // A key of 64 characters passes, one of 65 does not.
            if (key.Length is 0 or > 64 || value is null)
                throw new InvalidDataException($"Title data key \"{key}\" is empty, too long or has no value.");
        }
        foreach (var item in News)
        {
            if (TitleLanguage.Parse(item.Language) is null)
                throw new InvalidDataException($"News item \"{item.Title}\" has the unknown language \"{item.Language}\".");
        }
        foreach (var price in Prices)
        {
            if (price.ItemId <= 0 || price.Honor < 0 || price.Gold < 0)
                throw new InvalidDataException($"Price of {price.Kind} {price.ItemId} is not valid.");
        }
        // Ids need to be unique only within a kind: badge 3 and color 3 may both be listed, badge
        // 3 twice may not.
        var duplicate = Prices.GroupBy(p => (p.Kind, p.ItemId)).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new InvalidDataException($"The price table lists {duplicate.Key.Kind} {duplicate.Key.ItemId} twice.");
        // An empty price list fails here as well, and a color owned from the start does not count.
        if (!Prices.Any(p => p is { Kind: ItemKind.Badge, OwnedFromStart: true }))
            throw new InvalidDataException("The price table gives new accounts no badge.");
        // The result is discarded; the call matters only for the exception it may throw.
        _ = Game.GameValues.FromMap(GameValues);
    }
}
