namespace Fourhand.Server.Grains;

/// <summary>A device as stored: its player, 0 until it has one.</summary>
public sealed class DeviceState
{
    public long Player { get; set; }
}

[CollectionAgeLimit(Minutes = 10)]
// On the silo of the front that first asks for it: the player's own, where his session lives too.
[Orleans.Placement.PreferLocalPlacement]
internal sealed class DeviceGrain([PersistentState("device", GrainStorage.Name)] IPersistentState<DeviceState> state, IGrainFactory grains,
    PlayerIds ids)
    : Grain, IDeviceGrain
{
    public Task<bool> Known() => Task.FromResult(state.State.Player != 0);

    public async Task<long> Player(string firstName, string lastName)
    {
        // Asked once per first request, and then not for a long time.
        DeactivateOnIdle();
        if (state.State.Player != 0) return state.State.Player;
        var id = await ids.Next();
        await grains.GetGrain<IPlayerGrain>(id).Create(Store.PlayerRecord.NewToken(), firstName, lastName, isBot: false);
        state.State.Player = id;
        await state.WriteStateAsync();
        return id;
    }
}
