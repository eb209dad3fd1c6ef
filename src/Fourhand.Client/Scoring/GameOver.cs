using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class GameGivenG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.TryGet<GameOver>()?.GaveUp(data.spot);
}

/// <summary>
/// The end of a game, told from the settlement events: who won and why, the final score from the
/// player's side, the last round's figures (its own result makes way for this one) and the chips
/// won or lost. It lies in the middle of the table, clear of the seats and their countdowns; it
/// steps aside while a question waits, and goes when the player closes it, the next game's seat
/// question tells it beside itself, or the next round begins.
/// </summary>
public sealed class GameOver : Component, IHeldResult, IGameResult, IRoundStart
{
    public Element panel = null!;
    public Element titleText = null!;
    public Element winnerText = null!;
    public Element scoreText = null!;
    public Element roundText = null!;
    public Element chipsText = null!;

    /// <summary>The game's score line and the player's own chip count, as the table shows them.</summary>
    public Element scoreLine = null!;
    public Element ownGlass = null!;

    public const string Title = "Партия окончена";

    private readonly bool?[] won = new bool?[4];
    private int? ownDelta;
    private bool? ownWon;
    private int givenBy;

    public Element ResultPanel => panel;
    public bool Held { get; private set; }
    public int Given { get; private set; }

    /// <summary>What the panel said, in one line, for the question that comes after it.</summary>
    public string Summary { get; private set; } = "";

    public void Settled(int spot, bool seatWon)
    {
        if (spot is >= 1 and <= 4) won[spot - 1] = seatWon;
    }

    /// <summary>The player's own settlement; called before his chip count is rewritten.</summary>
    public void OwnSettled(bool ownSeatWon, int glass)
    {
        ownWon = ownSeatWon;
        ownDelta = int.TryParse(ownGlass.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var before) ? glass - before : null;
    }

    /// <summary>A seat gave the game up: the reason the game ends.</summary>
    public void GaveUp(int spot) => givenBy = spot is >= 1 and <= 4 ? spot : 0;

    public void Completed()
    {
        var c = Element;
        var seats = c.Get<ISeats>();
        var own = c.Get<SeatPlaces>().ownSeat;
        var names = new List<string>();
        for (var spot = 1; spot <= 4; spot++)
            if (won[spot - 1] == true) names.Add(seats.Seat(spot).PlayerName);
        winnerText.Text = ownWon switch
        {
            true => "Вы победили!",
            false => "Победили соперники",
            _ => names.Count > 0 ? "Победили: " + string.Join(" и ", names) : Title,
        };
        titleText.Text = givenBy == 0 ? Title : Title + ": " + Reason(givenBy, own, seats);
        scoreText.Text = own != 0 ? "Мы " + scoreLine.Text + " Они" : "Счёт " + scoreLine.Text;
        roundText.Text = c.Get<RoundScoredGController>().Last is { } last ? LastRound(last, own) : "";
        chipsText.Text = ownDelta switch
        {
            > 0 => "Выигрыш: +" + N(ownDelta.Value) + " фишек",
            < 0 => "Проигрыш: " + N(ownDelta.Value) + " фишек",
            0 => "Фишки: без изменений",
            _ => "",
        };
        Summary = string.Join(" · ", new[] { winnerText.Text, scoreText.Text, chipsText.Text }.Where(t => t.Length > 0));
        Held = false;
        Given++;
        panel.Show();
        Forget();
    }

    public void RoundStarted() => Close();

    public void Close()
    {
        Held = false;
        panel.Hide();
        Forget();
    }

    public void Hold(bool away)
    {
        Held = true;
        if (away) panel.Hide();
    }

    public void Resume()
    {
        Held = false;
        panel.Show();
    }

    /// <summary>Whether the panel is up or only put aside: either way it has not been closed yet.</summary>
    public bool Open => panel.Shown || Held;

    private static string Reason(int spot, int own, ISeats seats)
    {
        if (spot == own) return "вы сдались";
        var name = seats.Seat(spot).PlayerName is { Length: > 0 } n ? " " + n : "";
        return own != 0 && (spot - own + 4) % 2 == 0 ? "партнёр" + name + " сдался" : "соперник" + name + " сдался";
    }

    /// <summary>The last round from the player's side: its card points and the game points it gave.</summary>
    private static string LastRound(DataObject d, int own)
    {
        var (p1, p2) = Sides.Ours(own, d.score1, d.score2);
        var (g1, g2) = Sides.Ours(own, RoundScoredGController.DefineTotal(d.total1, d.total2), RoundScoredGController.DefineTotal(d.total2, d.total1));
        return "Последняя раздача: очки " + N(p1) + " : " + N(p2) + ", получено " + g1 + " : " + g2;
    }

    private void Forget()
    {
        Array.Clear(won);
        ownDelta = null;
        ownWon = null;
        givenBy = 0;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
