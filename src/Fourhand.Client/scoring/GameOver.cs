using System.Globalization;
using Fourhand.Client.Scene;
using Fourhand.Client.Table;

namespace Fourhand.Client.Scoring;

/// <summary>
/// The end of a game, told from the settlement events: who won, the final score and the player's
/// chips won or lost. It lies in the middle of the table, clear of the seats and their countdowns,
/// and goes when the server's next step comes (or the player closes it).
/// </summary>
public sealed class GameOver : Component
{
    public Element panel = null!;
    public Element winnerText = null!;
    public Element scoreText = null!;
    public Element chipsText = null!;

    /// <summary>The game's score line and the player's own chip count, as the table shows them.</summary>
    public Element scoreLine = null!;
    public Element ownGlass = null!;

    private readonly bool?[] won = new bool?[4];
    private int? ownDelta;
    private bool? ownWon;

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

    public void Completed()
    {
        var seats = Element.Get<SpotSeizedGController>();
        var names = new List<string>();
        for (var spot = 1; spot <= 4; spot++)
            if (won[spot - 1] == true) names.Add(seats.Spot(spot).name.Text ?? "");
        winnerText.Text = ownWon switch
        {
            true => "Вы победили!",
            false => "Победили соперники",
            _ => names.Count > 0 ? "Победили: " + string.Join(" и ", names) : "Партия окончена",
        };
        scoreText.Text = "Счёт " + scoreLine.Text;
        chipsText.Text = ownDelta switch
        {
            > 0 => "Выигрыш: +" + N(ownDelta.Value) + " фишек",
            < 0 => "Проигрыш: " + N(ownDelta.Value) + " фишек",
            0 => "Фишки: без изменений",
            _ => "",
        };
        panel.Show();
        Forget();
    }

    public void Close()
    {
        panel.Hide();
        Forget();
    }

    private void Forget()
    {
        Array.Clear(won);
        ownDelta = null;
        ownWon = null;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
