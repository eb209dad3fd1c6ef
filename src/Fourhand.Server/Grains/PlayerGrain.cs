namespace Fourhand.Server.Grains;

// A player is wanted while he plays; one who left is read again from storage when he comes back.
[CollectionAgeLimit(Minutes = 10)]
// On the silo of the front that first asks for it: the player's own, where his session lives too.
[Orleans.Placement.PreferLocalPlacement]
internal sealed class PlayerGrain([PersistentState("player", GrainStorage.Name)] IPersistentState<PlayerState> state, IGrainFactory grains,
    ServerOptions options, Storage.BehindStorage store, LobbyOutbox outbox)
    : Grain, IPlayerGrain
{
    public const int SmallestStake = 10;

    /// <summary>A player plays at one table at a time, so only the last few settlements can come again.</summary>
    private const int AppliedKept = 32;

    private PlayerState S => state.State;

    private PlayerCard CardNow() => new(this.GetPrimaryKeyLong(), S.Token, S.FirstName, S.LastName, S.Chips, S.Played, S.IsBot);

    public async Task<PlayerCard> Create(string token, string firstName, string lastName, bool isBot)
    {
        if (state.RecordExists) return CardNow();
        S.Token = token;
        S.FirstName = firstName;
        S.LastName = lastName;
        S.IsBot = isBot;
        S.Chips = options.StartChips;
        S.Granted = options.StartChips;
        await Save();
        // Not ranked yet: a new person's first lobby entry follows at once and, granting the day's bonus, ranks
        // him; a crowd of new players asks the lobby once each, not twice.
        return CardNow();
    }

    public Task<PlayerCard?> Card()
    {
        if (state.RecordExists) return Task.FromResult<PlayerCard?>(CardNow());
        DeactivateOnIdle();
        return Task.FromResult<PlayerCard?>(null);
    }

    public async Task<PlayerOpened> Open(string session, string firstName, string lastName)
    {
        if (!state.RecordExists) throw new InvalidOperationException("no such player");
        var replaced = S.Session;
        S.Session = session;
        S.FirstName = firstName;
        S.LastName = lastName;
        await Save();
        return new PlayerOpened(CardNow(), replaced == session ? null : replaced, S.Seat);
    }

    public async Task SessionEnded(string session)
    {
        if (S.Session != session) return;
        S.Session = null;
        await Save();
        // Gone and seated nowhere: nothing asks for him until he comes back.
        if (S.Seat is null) DeactivateOnIdle();
    }

    public async Task<LobbyGrants> EnterLobby(DateOnly today)
    {
        var toppedUp = false;
        int? bonus = null;
        if (S.Chips < SmallestStake && S.LastTopUpDate != today)
        {
            Grant(options.StartChips - S.Chips);
            S.LastTopUpDate = today;
            toppedUp = true;
        }
        if (S.LastBonusDate != today)
        {
            var day = S.LastBonusDate == today.AddDays(-1) ? Math.Min(S.BonusDay + 1, 4) : 0;
            Grant(100 * (day + 1));
            S.BonusDay = day;
            S.LastBonusDate = today;
            bonus = day;
        }
        if (toppedUp || bonus is not null)
        {
            await Save();
            await Ranked();
        }
        return new LobbyGrants(CardNow(), toppedUp, bonus);
    }

    private void Grant(int chips)
    {
        S.Chips += chips;
        S.Granted += chips;
    }

    public Task<int?> Seat() => Task.FromResult(S.Seat);

    public async Task<bool> TakeSeat(int table)
    {
        if (S.Seat == table) return true;
        // A seat whose table let him go without saying so (it failed in between) is his no longer.
        if (S.Seat is { } other && await grains.GetGrain<ITableGrain>(other).Seats(this.GetPrimaryKeyLong())) return false;
        S.Seat = table;
        await Save();
        return true;
    }

    public async Task<int?> MayCreate(int table, int? closed)
    {
        if (S.Created is { } other && other != table && other != closed) return other;
        if (S.Created == table) return null;
        // Stored before the table opens: a table of his that opened is never forgotten, whatever dies next.
        S.Created = table;
        await Save();
        return null;
    }

    public async Task FreeSeat(int table)
    {
        if (S.Seat != table) return;
        S.Seat = null;
        await Save();
    }

    public async Task Apply(Settlement settlement)
    {
        if (S.Applied.Contains(settlement.Id)) return;
        var id = this.GetPrimaryKeyLong();
        foreach (var line in settlement.Lines)
        {
            if (line.Player != id) continue;
            S.Chips += line.Delta;
            if (line.Granted) S.Granted += line.Delta;
            if (line.GamePlayed) S.Played++;
        }
        S.Applied.Add(settlement.Id);
        if (S.Applied.Count > AppliedKept) S.Applied.RemoveRange(0, S.Applied.Count - AppliedKept);
        await Save();
        // The table lets go of the settlement once this returns: the chips must be in the store by then.
        await store.Durable("player", this.GetGrainId());
        await Ranked();
    }

    /// <summary>A write that fails leaves this activation ahead of what is stored: the next call reads it afresh.</summary>
    private async Task Save()
    {
        try
        {
            await state.WriteStateAsync();
        }
        catch
        {
            DeactivateOnIdle();
            throw;
        }
    }

    /// <summary>The top-players list hears of every change of a person's chips.</summary>
    private Task Ranked() => S.IsBot ? Task.CompletedTask : outbox.Ranked(CardNow());
}
