using System.Net;
using System.Net.Sockets;

namespace Fourhand.Server.Game;

/// <summary>
/// How many new players one network address may bring within a window. Every new player starts with chips;
/// without a bound, throwaway device identifiers would mint chips for whoever plays against them.
/// An IPv6 address counts by its /64 network, which one subscriber usually holds whole.
/// </summary>
public sealed class NewPlayerLimit(int count, TimeSpan window)
{
    public static readonly NewPlayerLimit None = new(0, TimeSpan.Zero);

    private readonly Dictionary<string, Queue<DateTimeOffset>> _recent = new(StringComparer.Ordinal);
    private DateTimeOffset _lastSweep;

    public int Count => count;
    public TimeSpan Window => window;

    /// <summary>Whether a new player from <paramref name="address"/> may be made now; counts him when so.</summary>
    public bool TryAdmit(IPAddress? address, DateTimeOffset now)
    {
        if (count <= 0 || address is null) return true;
        if (now - _lastSweep > window) Sweep(now);
        var key = Key(address);
        if (!_recent.TryGetValue(key, out var times)) _recent[key] = times = new Queue<DateTimeOffset>();
        while (times.Count > 0 && now - times.Peek() >= window) times.Dequeue();
        if (times.Count >= count) return false;
        times.Enqueue(now);
        return true;
    }

    /// <summary>Addresses seen only long ago are forgotten, so the map holds only the last window's.</summary>
    private void Sweep(DateTimeOffset now)
    {
        _lastSweep = now;
        foreach (var (key, times) in _recent)
            if (times.Count == 0 || now - times.Last() >= window) _recent.Remove(key);
    }

    internal int Addresses => _recent.Count;

    /// <summary>What an address is counted as: itself, an IPv4-mapped one as IPv4, an IPv6 one by its /64.</summary>
    public static string Key(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString();
    }
}
