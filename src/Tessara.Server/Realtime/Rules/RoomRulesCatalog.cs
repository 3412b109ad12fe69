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

    /// <summary>Fresh rules of that name; null for an empty name.</summary>
    public IRoomRules? Create(string? name) =>
        string.IsNullOrEmpty(name) ? null
        : factories.TryGetValue(name, out var factory) ? factory()
        : throw new ArgumentException($"No room rules named '{name}'.", nameof(name));
}
