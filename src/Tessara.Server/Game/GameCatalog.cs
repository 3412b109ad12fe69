/*
 * Holds the price table and game values in memory, so lookups after start need no database access.
 * LoadAsync reads both tables in one session, converts the rows and passes them to the private
 * constructor, which indexes the prices by kind and item id and derives the starting items.
 * Nothing here changes the catalog after construction.
 */
using Tessara.Server.Storage;

namespace Tessara.Server.Game;

/// <summary>
/// The price table and the game values, read once at start: they change only through the seed data or an
/// operator's edit of the database, which takes effect at the next start.
/// </summary>
internal sealed class GameCatalog
{
    private readonly Dictionary<(ItemKind, int), ItemPrice> prices;

    private GameCatalog(IEnumerable<ItemPrice> prices, GameValues values)
    {
        // Kind and id together form the key, so badge 3 and colour 3 can both exist; a repeated
        // pair throws and the load fails.
        this.prices = prices.ToDictionary(p => (p.Kind, p.ItemId));
        Values = values;
        // The order is fixed by kind, then id: colour 1, badge 2 and badge 1 come out as badge 1,
        // badge 2, colour 1.
        StartingItems = [.. this.prices.Values.Where(p => p.OwnedFromStart).OrderBy(p => p.Kind).ThenBy(p => p.ItemId)];
    }

    public GameValues Values { get; }

    /// <summary>Items every new account owns.</summary>
    public IReadOnlyList<ItemPrice> StartingItems { get; }

    /// <summary>Every priced item.</summary>
    public IEnumerable<ItemPrice> Prices => prices.Values;

    /// <summary>
    /// Gives null for an unpriced item, which the shop answers as a purchase that did not happen.
    /// </summary>
    public ItemPrice? Find(ItemKind kind, int itemId) => prices.GetValueOrDefault((kind, itemId));

    public static async Task<GameCatalog> LoadAsync(Database database, CancellationToken cancellation)
    {
        return await database.ReadAsync(async session =>
        {
            var priceRows = await session.QueryAsync<PriceRow>(
                "SELECT kind AS Kind, item_id AS ItemId, honor AS Honor, gold AS Gold, owned_from_start AS OwnedFromStart FROM item_prices")
                .ConfigureAwait(false);
            var valueRows = await session.QueryAsync<ValueRow>("SELECT value_key AS ValueKey, value AS Value FROM game_values")
                .ConfigureAwait(false);
            var prices = priceRows.Select(r => new ItemPrice((ItemKind)r.Kind, (int)r.ItemId, (int)r.Honor, (int)r.Gold, r.OwnedFromStart != 0));
            // FromMap throws when a needed value is missing, negative or above int.MaxValue, so no
            // catalog is built from incomplete values.
            var values = GameValues.FromMap(valueRows.ToDictionary(r => r.ValueKey, r => r.Value));
            return new GameCatalog(prices, values);
        }, cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// Property names match the column aliases in the query; keep both in step when renaming.
    /// </summary>
    private sealed class PriceRow
    {
        public long Kind { get; set; }
        public long ItemId { get; set; }
        public long Honor { get; set; }
        public long Gold { get; set; }
        public long OwnedFromStart { get; set; }
    }

    private sealed class ValueRow
    {
        public string ValueKey { get; set; } = "";
        public long Value { get; set; }
    }
}
