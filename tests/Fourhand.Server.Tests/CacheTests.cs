using System.Runtime.CompilerServices;
using Fourhand.Server.Pictures;
using Fourhand.Server.Store;

namespace Fourhand.Server.Tests;

/// <summary>What the server keeps per player who ever came stays bounded; what is in play stays one object.</summary>
public sealed class CacheTests
{
    [Fact]
    public void Player_records_nobody_holds_are_let_go_and_held_ones_stay_the_same_object()
    {
        using var store = new PlayerStore(":memory:");
        var held = store.FindOrCreate("dev:held", "Оля", "");
        store.Grant(held, 50, "test", DateTimeOffset.UnixEpoch, null, null, null);
        store.Flush();
        var gone = ComeAndGo(store, 0, 3000);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ComeAndGo(store, 3000, 3000);

        Assert.False(gone.TryGetTarget(out _));
        Assert.InRange(store.CacheEntries, 1, 4500); // dead entries are pruned as the cache grows
        Assert.Same(held, store.FindOrCreate("dev:held", "Оля", ""));
        Assert.Equal(PlayerStore.StartChips, store.FindOrCreate("dev:17", "Игрок", "").Chips);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<PlayerRecord> ComeAndGo(PlayerStore store, int from, int players)
    {
        for (var i = from; i < from + players - 1; i++) store.FindOrCreate("dev:" + i, "Игрок", "");
        return new WeakReference<PlayerRecord>(store.FindOrCreate("dev:" + (from + players - 1), "Игрок", ""));
    }

    [Fact]
    public void Pictures_kept_are_bounded_and_the_recent_ones_found()
    {
        var cache = new PictureCache(100);
        for (var id = 1L; id <= 1000; id++) cache.Keep(id, Avatar.ForPlayer(id));

        Assert.InRange(cache.Count, 100, 200);
        Assert.Equal(Avatar.ForPlayer(1000), cache.Find(1000));
        Assert.Null(cache.Find(1));
    }
}
