using Dapper;

namespace Tessara.Server.Storage;

/// <summary>
/// An "IN (...)" list with one parameter per value. Dapper expands lists itself on SQLite but hands PostgreSQL a
/// single array parameter, so lists are spelt out here the same way for both.
/// </summary>
internal static class SqlList
{
    public static string In<T>(string prefix, IReadOnlyList<T> values, DynamicParameters parameters)
    {
        if (values.Count == 0)
            return "(NULL)";
        var names = new string[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            names[i] = "@" + prefix + i;
            parameters.Add(prefix + i, values[i]);
        }
        return "(" + string.Join(", ", names) + ")";
    }
}
