namespace Tessara.Server.Realtime.Rules;

/// <summary>The rules a room can be created with, by name; each room gets an instance of its own.</summary>
public sealed class RoomRulesCatalog
{
    private readonly Dictionary<string, Func<IRoomRules>> factories = new(StringComparer.Ordinal);

    public void Add(string name, Func<IRoomRules> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public bool Knows(string name) => factories.ContainsKey(name);

    /// <summary>
    /// Raised with the name and the instance whenever a room gets rules of its own, on the room's thread: a tool or
    /// a test that watches the rooms of a server in this process keeps what it wants to read later.
    /// </summary>
    public event Action<string, IRoomRules>? Created;

    /// <summary>Fresh rules of that name; null for an empty name.</summary>
    public IRoomRules? Create(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (!factories.TryGetValue(name, out var factory))
            throw new ArgumentException($"No room rules named '{name}'.", nameof(name));
        var rules = factory();
        Created?.Invoke(name, rules);
        return rules;
    }
}
