using System.Buffers;
using System.Security.Cryptography;

namespace Fourhand.Server.Hosting;

/// <summary>
/// A session's identifier: 32 lowercase hex digits. A silo given a route puts it in the first two, so that a
/// balancer in front can send the session's requests back to the silo that opened it, where its grain was made;
/// the rest is random and is what makes the identifier a secret (120 bits with a route, 128 without). The client
/// and the grains take it whole, as an opaque text.
/// </summary>
internal static class SessionIds
{
    public const int Length = 32;
    public const int RouteLength = 2;

    private static readonly SearchValues<char> HexLower = SearchValues.Create("0123456789abcdef");

    public static string New(string? route)
    {
        if (route is null) return Store.PlayerRecord.NewToken();
        Span<byte> random = stackalloc byte[(Length - RouteLength) / 2];
        RandomNumberGenerator.Fill(random);
        return route + Convert.ToHexStringLower(random);
    }

    /// <summary>Whether <paramref name="id"/> could be a session's identifier; nothing else is looked up.</summary>
    public static bool IsShaped(string id) => id.Length == Length && !id.AsSpan().ContainsAnyExcept(HexLower);

    /// <summary>Whether <paramref name="route"/> can start a session's identifier: two lowercase hex digits.</summary>
    public static bool IsRoute(string route) => route.Length == RouteLength && !route.AsSpan().ContainsAnyExcept(HexLower);
}
