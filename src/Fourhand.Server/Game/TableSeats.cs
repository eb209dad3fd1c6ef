namespace Fourhand.Server.Game;

// Members come and go, take seats and give them up; a table nobody plays at closes.
public sealed partial class Table
{
    public void Enter(Session session, DateTimeOffset now)
    {
        if (!_members.Contains(session))
        {
            _members.Add(session);
            _news.Entered(session);
        }
        _emptySince = null;
        session.Table = this;
        session.InLobby = false;
        // A player whose session ended during a game comes back to his seat with a new one.
        var seat = _seats.FirstOrDefault(s => s.IsPerson && s.Session is null && s.Player == session.Player);
        if (seat is not null) seat.Session = session;
        Present(session, now);
    }

    public string? Seize(Session session, int spot, DateTimeOffset now)
    {
        if (spot < 1 || spot > 4) return Refusals.BadNumber;
        if (!_members.Contains(session)) return Refusals.NotAtTable;
        if (IsSeated(session) || HasPerson(session.Player))
        {
            _news.AlreadySeated(session, spot);
            return null;
        }
        if (_host.SeatedElsewhere(session.Player, this))
        {
            _news.AlreadySeated(session, spot);
            return Refusals.SeatedElsewhere;
        }
        var seat = S(spot);
        if (!seat.IsEmpty)
        {
            _news.SeatDenied(session, spot);
            return null;
        }
        if (session.Player.Chips < Stake)
        {
            _news.SeatDenied(session, spot);
            return Refusals.NoChips;
        }
        seat.Player = session.Player;
        seat.Session = session;
        seat.IsBot = false;
        Seated(seat, session);
        _botJoinAt = now + _settings.BotJoinDelay;
        Run(now);
        return null;
    }

    private void Seated(Seat seat, Session? person)
    {
        _news.Seated(seat, person);
        if (Phase == Phase.Confirming) BackToSeating();
    }

    private void Release(Seat seat, bool outed)
    {
        var person = seat.IsPerson ? seat.Session : null;
        if (seat.IsBot) _host.ReturnBot(seat.Player!);
        seat.Clear();
        _news.Released(seat.Number, person, outed);
        if (Phase == Phase.Confirming) BackToSeating();
    }

    private void BackToSeating()
    {
        Phase = Phase.Seating;
        _deadline = null;
        foreach (var s in _seats) s.Confirmed = false;
    }

    public string? Confirm(Session session, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (Phase != Phase.Confirming || seat.Confirmed) return Refusals.NotNow;
        seat.Confirmed = true;
        _news.Confirmed(seat.Number);
        Run(now);
        return null;
    }

    /// <summary>The person leaves the table (and his seat) for the lobby.</summary>
    public string? Leave(Session session, DateTimeOffset now)
    {
        if (!_members.Contains(session)) return Refusals.NotAtTable;
        if (IsSeated(session))
        {
            if (GameRunning) return Refusals.GameRunning;
            Release(SeatOf(session), outed: false);
        }
        RemoveMember(session);
        CloseIfDeserted(now);
        _host.EnterLobby(session);
        return null;
    }

    /// <summary>The session ended (gone quiet or replaced): it leaves, but a running game keeps its seat.</summary>
    public void Disconnect(Session session, DateTimeOffset now)
    {
        foreach (var s in _seats)
        {
            if (s.Session != session || !s.IsPerson) continue;
            if (GameRunning || Phase == Phase.GamePause) s.Session = null;
            else Release(s, outed: false);
        }
        if (_members.Contains(session)) RemoveMember(session);
        session.Table = null;
        CloseIfDeserted(now);
    }

    private void RemoveMember(Session session)
    {
        _members.Remove(session);
        session.Table = null;
        _news.Left(session);
    }

    /// <summary>A table with no seated person closes once only bots or nobody is left at it.</summary>
    private void CloseIfDeserted(DateTimeOffset now)
    {
        if (Closed || _seats.Any(s => s.IsPerson)) return;
        if (_seats.Any(s => s.IsBot) || _members.Count == 0) Close();
    }

    /// <summary>Closes the table: bots go home, persons still at it are sent to the lobby.</summary>
    public void Close()
    {
        if (Closed) return;
        Phase = Phase.Closed;
        foreach (var s in _seats)
        {
            if (s.IsBot) _host.ReturnBot(s.Player!);
            s.Clear();
        }
        _news.Closing();
        foreach (var m in _members) m.Table = null;
        _members.Clear();
        _host.Closed(this);
    }

    public string? Message(Session session, string text)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        if (text.Length == 0) return null;
        _news.Said(SeatOf(session).Number, text);
        return null;
    }

    /// <summary>Fills every free seat with a bot at once (tables that play by themselves).</summary>
    internal void SeatBots(DateTimeOffset now)
    {
        foreach (var s in _seats.Where(s => s.IsEmpty))
        {
            s.Player = _host.TakeBot(Stake);
            s.IsBot = true;
            Seated(s, null);
        }
        _emptySince = null;
    }
}
