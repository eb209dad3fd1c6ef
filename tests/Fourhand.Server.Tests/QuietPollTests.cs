using System.Globalization;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

/// <summary>
/// A session in the lobby with nothing to tell has its polls answered by its silo's front, without a call to its
/// grain. Whatever answered it, a request is answered once, news is never lost, and the session ends as before.
/// </summary>
public sealed class QuietPollTests : IDisposable
{
    // Small, so that the silo's copy of the lobby is fetched again at nearly every look.
    private readonly WorldFixture _f = new(lobbyLag: TimeSpan.FromMilliseconds(1));

    public void Dispose() => _f.Dispose();

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private int _r;

    private List<WireEvent> Poll(WorldPerson p, string r, string? player = null)
    {
        var q = new Dictionary<string, string>
        {
            ["action"] = "updateStatus", ["session"] = p.Session, ["player"] = player ?? p.Player, ["game"] = "", ["r"] = r,
        };
        var raw = "?" + string.Join("&", q.Select(kv => kv.Key + "=" + kv.Value));
        return TestWorld.Events(_f.Server.Front.Action(q, raw, "").AsTask().GetAwaiter().GetResult());
    }

    private List<WireEvent> Poll(WorldPerson p) => Poll(p, (++_r).ToString(CultureInfo.InvariantCulture));

    private int FrontAnswers(WorldPerson p) => _f.Server.Quiet.Find(p.Session)?.Answers ?? 0;

    /// <summary>Polls until the front answers one: the session is quiet and the silo's copy of the lobby is there.</summary>
    private WorldPerson Quiet(string device)
    {
        var p = WorldPerson.Enter(_f.World, device);
        var until = DateTime.UtcNow + Bound;
        while (FrontAnswers(p) == 0)
        {
            Assert.True(DateTime.UtcNow < until, "the front never answered a poll");
            Assert.Empty(Poll(p));
        }
        return p;
    }

    /// <summary>Polls with new requests until one brings news, which then is in the silo's copy of the lobby.</summary>
    private (string R, List<WireEvent> Answer) PollUntilNews(WorldPerson p)
    {
        var until = DateTime.UtcNow + Bound;
        while (true)
        {
            var r = (++_r).ToString(CultureInfo.InvariantCulture);
            if (Poll(p, r) is { Count: > 0 } news) return (r, news);
            Assert.True(DateTime.UtcNow < until, "the news never came");
        }
    }

    private void Tick(WorldPerson p) => _f.Server.GrainFactory.GetGrain<Grains.ISessionGrain>(p.Session).Tick().GetAwaiter().GetResult();

    private void News(int game) => _f.World.ToLobby(WireEvent.Of("gameCreatedA", new EventData { game = game, variant = 1, stake = 100 }));

    private static int? Game(List<WireEvent> answer) => Assert.Single(answer, e => e.Name == "gameCreatedA").Data.game;

    [Fact]
    public void News_after_the_front_began_answering_reaches_the_client_once_and_its_repeat_is_answered_the_same()
    {
        var p = Quiet("dev-news");
        News(501);
        var (r, first) = PollUntilNews(p);
        Assert.Equal(501, Game(first));
        // The grain answered that one and is quiet again; the front must not answer its repeat with nothing.
        Assert.Equal(501, Game(Poll(p, r)));
        var answers = FrontAnswers(p);
        Assert.Empty(Poll(p));
        Assert.Equal(answers + 1, FrontAnswers(p));
    }

    [Fact]
    public void A_repeat_of_a_poll_the_front_answered_is_answered_nothing_again_after_news_came_and_the_news_goes_with_the_next()
    {
        var p = Quiet("dev-repeat");
        var other = Quiet("dev-other");
        const string R = "first";
        Assert.Empty(Poll(p, R));
        // A turn of the grain takes back what the front answered; the news comes after it.
        Assert.Contains(p.Do("getFirsts"), e => e.Name == "firstDefinedA");
        News(502);
        Assert.Equal(502, Game(PollUntilNews(other).Answer));
        Assert.Empty(Poll(p, R));
        Assert.Equal(502, Game(Poll(p)));
    }

    [Fact]
    public void A_session_polled_only_through_the_front_stays_while_polled_and_ends_when_quiet_too_long()
    {
        var p = Quiet("dev-idle");
        // The world's idle limit is ten minutes: polled every six, the session outlives two of them.
        for (var i = 0; i < 4; i++)
        {
            _f.Time.Advance(TimeSpan.FromMinutes(6));
            var answers = FrontAnswers(p);
            Assert.Empty(Poll(p));
            Assert.Equal(answers + 1, FrontAnswers(p));
            Tick(p);
        }
        _f.Time.Advance(TimeSpan.FromMinutes(11));
        Tick(p);
        Assert.Equal("Сессия не найдена.", Assert.Single(Poll(p)).Data.error);
    }

    [Fact]
    public void A_session_replaced_by_a_new_one_and_a_wrong_player_are_refused_as_by_the_grain()
    {
        var p = Quiet("dev-replaced");
        Assert.Equal("Сессия не найдена.", Assert.Single(Poll(p, "wrong", player: "0123456789abcdef0123456789abcdef")).Data.error);
        Assert.Empty(Poll(p));
        WorldPerson.Enter(_f.World, "dev-replaced");
        Assert.Equal("Сессия не найдена.", Assert.Single(Poll(p)).Data.error);
    }
}
