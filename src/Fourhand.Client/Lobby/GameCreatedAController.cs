using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class GameCompletedA : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedAController>().CompleteGame(data.game);
}

public sealed class GameCreatedA : EventTo<GameCreatedAController>;

/// <summary>
/// Owns the lobby's list of open tables and paints one page of it onto the ten table cards.
/// Page 0 shows nine tables on cards 0 to 8; every later page shows eight on cards 1 to 8,
/// because the previous-page button takes the place of card 0 and the next-page button that of card 9.
/// </summary>
public sealed class GameCreatedAController : Component, IDataController
{
    public const int Cards = 10;

    public List<Element> miniGames = [];
    public Element nextGameButton = null!;
    public Element prevGameButton = null!;

    /// <summary>How to start, in place of a list with no table in it.</summary>
    public Element? emptyHint;

    public List<MiniGame> games = [];
    public int page;

    public void SetData(DataObject data)
    {
        var game = new MiniGame();
        game.SetId(data.game);
        game.SetVariant(data.variant);
        game.SetStake(data.stake);
        var spots = new List<MiniSpot>(4);
        for (var k = 0; k < 4; k++)
        {
            if (k >= data.spots.Count)
                throw new InvalidOperationException("table " + Plain(data.game) + " came with " + Plain(data.spots.Count) + " seats, not 4");
            var spot = new MiniSpot();
            spot.SetId(data.spots[k]);
            spot.SetSeized(false);
            spots.Add(spot);
        }
        game.SetSpots(spots);
        games.Add(game);
        RenderGames();
    }

    public void CompleteGame(int g)
    {
        var game = GetGameById(g) ?? throw NoTable(g);
        games.Remove(game);
        RenderGames();
    }

    public void SetSeized(int game, int spot) => Mark(game, spot, true);

    public void SetNotSeized(int game, int spot) => Mark(game, spot, false);

    private void Mark(int game, int spot, bool seized)
    {
        var g = GetGameById(game) ?? throw NoTable(game);
        var s = GetSpotById(g.GetSpots(), spot)
            ?? throw new InvalidOperationException("table " + Plain(game) + " has no seat " + Plain(spot));
        s.SetSeized(seized);
        // A table on another page changes only in the model; paging paints it from there.
        var card = GetMiniGameById(game)?.Get<MiniGameController>();
        if (card == null) return;
        if (seized) card.SetSeized(spot);
        else card.SetNotSeized(spot);
    }

    public void ClearGames()
    {
        games.Clear();
        RenderGames();
    }

    public void NextRoom()
    {
        page++;
        RenderGames();
    }

    public void PrevRoom()
    {
        page--;
        RenderGames();
    }

    public void RenderGames()
    {
        var n = games.Count;
        var p = page;
        prevGameButton.SetShown(p >= 1);
        var first = p == 0 ? 0 : 8 * p;
        var bound = p == 0 ? 9 : 8 * p + 9;
        nextGameButton.SetShown(bound < n);
        emptyHint?.SetShown(n == 0);
        for (var k = 0; k < Cards; k++)
        {
            var card = miniGames[k];
            var index = first + k;
            if (k == 0 && p >= 1 || k == Cards - 1 || index < 0 || index >= n)
            {
                card.Hide();
                continue;
            }
            card.Show();
            card.Get<MiniGameController>().SetGame(games[index]);
        }
    }

    public MiniGame? GetGameById(int game) => games.Find(g => g.GetId() == game);

    public static MiniSpot? GetSpotById(List<MiniSpot> spots, int spot) => spots.Find(s => s.GetId() == spot);

    /// <summary>The card last painted with that table, shown or hidden.</summary>
    public Element? GetMiniGameById(int game) => miniGames.Find(e => e.Get<MiniGameController>().GetGameId() == game);

    private static InvalidOperationException NoTable(int game) => new("no table " + Plain(game) + " in the lobby list");

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
