/*
 * Validates property changes against the configured limits, merges them into an ordered map, and
 * turns such a map into wire entries. The methods share no state. For a client's write, RoomGrain
 * calls Check first and goes on to Apply only when it returns null, as Apply repeats none of the
 * checks.
 */
using Tessara.Realtime.Wire;

namespace Tessara.Server.Realtime.Grains;

/// <summary>The checks every property change passes before a room applies it, and applying it.</summary>
internal static class PropertyLimits
{
    /// <summary>Null when the change fits the limits, else why not.</summary>
    public static string? Check(IReadOnlyList<PropertyEntry> changes, OrderedDictionary<string, byte[]> current,
        int maxKeys, RealtimeOptions options)
    {
        // Room creation skips Check when it brings no properties, so an empty list is refused only
        // for later writes.
        if (changes.Count == 0)
            return "A change names no key.";
        // Changes are tried on a copy of the keys, so a refusal leaves the current map untouched.
        var keys = new HashSet<string>(current.Keys, StringComparer.Ordinal);
        foreach (var change in changes)
        {
            if (change is null || string.IsNullOrEmpty(change.Key))
                return "A property key is empty.";
            if (change.Key.Length > options.MaxKeyLength)
                return $"A key is longer than {options.MaxKeyLength} characters.";
            if (change.Value is { Length: var length } && length > options.MaxValueBytes)
                return $"The value of '{change.Key}' is larger than {options.MaxValueBytes} bytes.";
            if (change.Value is not null && !PropertyValue.IsWellFormed(change.Value))
                return $"The value of '{change.Key}' is not a property value.";
            if (change.Value is null)
                keys.Remove(change.Key);
            else
                keys.Add(change.Key);
        }
        // Only the final count matters: with a limit of 2 and keys a and b, adding c and removing
        // a passes in either order.
        return keys.Count > maxKeys ? $"More than {maxKeys} keys." : null;
    }

    /// <summary>Applies the keys in the order written; no value removes a key.</summary>
    public static void Apply(IReadOnlyList<PropertyEntry> changes, OrderedDictionary<string, byte[]> target)
    {
        foreach (var change in changes)
        {
            // An overwritten key keeps its position; one removed and set again moves to the end.
            if (change.Value is null)
                target.Remove(change.Key);
            else
                target[change.Key] = change.Value;
        }
    }

    public static PropertyEntry[] ToEntries(OrderedDictionary<string, byte[]> properties)
    {
        var entries = new PropertyEntry[properties.Count];
        var i = 0;
        foreach (var (key, value) in properties)
            entries[i++] = new PropertyEntry { Key = key, Value = value };
        return entries;
    }
}
