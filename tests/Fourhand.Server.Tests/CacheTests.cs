using Fourhand.Server.Pictures;

namespace Fourhand.Server.Tests;

/// <summary>What the server keeps per player who ever came stays bounded.</summary>
public sealed class CacheTests
{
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
