using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

/// <summary>Reading a request's values: whole numbers in the invariant form, and a bound on their length.</summary>
public static class Query
{
    /// <summary>Only a chat text may be long (it is refused by its own measure); no other value is ever near this.</summary>
    private const int ValueLimit = 1024;

    public static bool HasOverlongValue(IReadOnlyDictionary<string, string> q)
    {
        foreach (var (name, value) in q)
            if (value.Length > ValueLimit && name != "message") return true;
        return false;
    }

#pragma warning disable CA1720 // named for the value it reads, beside the query's other readers
    public static bool Int(IReadOnlyDictionary<string, string> q, string name, out int value)
#pragma warning restore CA1720
    {
        value = 0;
        return q.TryGetValue(name, out var text) && Strict.TryInt(text, out value);
    }
}
