using Fourhand.Server.Grains;

namespace Fourhand.Server.Tests.Cluster;

public sealed class RedisKeyTests
{
    [Fact]
    public void Each_state_of_a_grain_has_a_key_of_its_own_and_a_grains_only_state_keeps_the_key_it_had()
    {
        var lobby = GrainId.Create("lobby", "0");
        // Under one key, the lobby's list of tables overwrote its counters, which then handed out blocks again.
        Assert.NotEqual(SiloSetup.RedisKey("c", "lobby", lobby), SiloSetup.RedisKey("c", "lobbytables", lobby));
        Assert.Equal("c/lobby/0", SiloSetup.RedisKey("c", "lobby", lobby));
        Assert.Equal("c/player/1a", SiloSetup.RedisKey("c", "player", GrainId.Create("player", "1a")));
    }
}
