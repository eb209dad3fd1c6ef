using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>
/// One round of the game on the score sheet: each side's card points, the game points it got (as
/// the round result writes them) and the game score after the round.
/// </summary>
public sealed record ScoreRound(int Points1, int Points2, string Got1, string Got2, (int side1, int side2)? Total);

/// <summary>
/// The rounds of the current game, gathered from the round results, and the tricks each side has
/// taken in the round under way. A new game or another table starts it afresh. The first side is
/// seats 1 and 3, as on the round result.
/// </summary>
public sealed class ScoreSheet : Component, IEventWatcher
{
    /// <summary>The sheet's rows, top to bottom; each holds the labels named in <see cref="Columns"/>.</summary>
    public List<Element> rows = [];

    /// <summary>The column heads that name the sides, in the order points, points, got, got: "Мы" and "Они" once he sits.</summary>
    public List<Element> sideHeads = [];
    public Element tricksText = null!;
    public Element moreText = null!;

    public static readonly string[] Columns = ["round", "points1", "points2", "got1", "got2", "total"];

    private readonly List<ScoreRound> rounds = [];
    private int tricks1, tricks2;

    public IReadOnlyList<ScoreRound> Rounds => rounds;
    public (int side1, int side2) Tricks => (tricks1, tricks2);

    public void Seen(string name, DataObject data)
    {
        switch (name)
        {
            case "gameEnteredP" or "gameStartedG":
                rounds.Clear();
                tricks1 = tricks2 = 0;
                break;
            case "spotSeizedP" or "spotReleasedP":
                break;
            case "roundStartedG":
                tricks1 = tricks2 = 0;
                break;
            case "trickScoredG" when data.spot is >= 1 and <= 4:
                if (data.spot % 2 == 1) tricks1++;
                else tricks2++;
                break;
            case "roundScoredG":
                rounds.Add(new ScoreRound(data.score1, data.score2,
                    RoundScoredGController.DefineTotal(data.total1, data.total2),
                    RoundScoredGController.DefineTotal(data.total2, data.total1), null));
                break;
            case "roundLostG" when rounds.Count > 0:
                rounds[^1] = rounds[^1] with { Total = (data.total1, data.total2) };
                break;
            default: return;
        }
        Show();
    }

    private void Show()
    {
        // Told from the player's side, as the score line is: his side in the first column of each pair.
        var own = Element.TryGet<SeatPlaces>()?.ownSeat ?? 0;
        var (ours, theirs) = own == 0 ? ("1 и 3", "2 и 4") : ("Мы", "Они");
        for (var h = 0; h < sideHeads.Count; h++) sideHeads[h].Text = h % 2 == 0 ? ours : theirs;
        var first = Math.Max(0, rounds.Count - rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var k = first + i;
            var row = rows[i];
            row.SetShown(k < rounds.Count);
            if (k >= rounds.Count) continue;
            var r = rounds[k];
            var (p1, p2) = Sides.Ours(own, r.Points1, r.Points2);
            var (g1, g2) = Sides.Ours(own, r.Got1, r.Got2);
            var total = "";
            if (r.Total is var (t1, t2))
            {
                var (a, b) = Sides.Ours(own, t1, t2);
                total = RoundLostGController.ScoreLine(a, b);
            }
            string[] texts = [(k + 1).ToString(CultureInfo.InvariantCulture), N(p1), N(p2), g1, g2, total];
            for (var c = 0; c < Columns.Length; c++) row.Child(Columns[c]).Text = texts[c];
        }
        moreText.Text = first > 0 ? "Показаны последние " + N(rows.Count) + " раздач из " + N(rounds.Count) : rounds.Count == 0 ? "Раздач в этой партии ещё не было" : "";
        var (k1, k2) = Sides.Ours(own, tricks1, tricks2);
        tricksText.Text = "Взятки в этой раздаче: " + N(k1) + " : " + N(k2);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
