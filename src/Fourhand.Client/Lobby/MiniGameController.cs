/*
 * Fills a lobby table card from a MiniGame and repaints its seats. SetGame writes the table and
 * seat numbers into the buttons' actions, then marks each seat; later SetSeized and SetNotSeized
 * calls find the button by the seat number stored there, so SetGame has to come first.
 */
using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

/// <summary>One table card of the lobby page: the stake, the enter button and four seat buttons.</summary>
public sealed class MiniGameController : Component
{
    public Element enterButton = null!;
    public Picture enterButton24 = null!;
    public Picture enterButton32 = null!;
    public Picture notSeizedButton = null!;
    public Picture seizedButton = null!;
    public Element stakeText = null!;
    public List<Element> gameSpots = [];
    public int gameId;

    public void SetGame(MiniGame miniGame)
    {
        gameId = miniGame.GetId();
        enterButton.Get<EnterGameAction>().SetGameId(gameId);
        enterButton.Picture = miniGame.GetVariant() == 1 ? enterButton24 : enterButton32;
        stakeText.Text = miniGame.GetStake().ToString(CultureInfo.InvariantCulture);
        var spots = miniGame.GetSpots();
        // Both lists need at least four entries, or the indexing throws.
        for (var k = 0; k < 4; k++)
        {
            var action = gameSpots[k].Get<SeizeGameAction>();
            action.SetGameId(gameId);
            // The seat number is stored before the marking below, because Mark searches by it;
            // with distinct seat numbers the first match is button k.
            action.SetSpotId(spots[k].GetId());
            if (spots[k].GetSeized()) SetSeized(spots[k].GetId());
            else SetNotSeized(spots[k].GetId());
        }
    }

    public void SetSeized(int spot) => Mark(spot, true, seizedButton);

    public void SetNotSeized(int spot) => Mark(spot, false, notSeizedButton);

    private void Mark(int spot, bool seized, Picture picture)
    {
        var button = GetSpotById(spot)
            ?? throw new InvalidOperationException("table " + gameId.ToString(CultureInfo.InvariantCulture)
                + " shows no seat " + spot.ToString(CultureInfo.InvariantCulture));
        // The action's flag changes with the picture, since the flag is what makes a tap on a
        // taken seat do nothing.
        button.Get<SeizeGameAction>().SetSeized(seized);
        button.Picture = picture;
    }

    public Element? GetSpotById(int spot) => gameSpots.Find(e => e.Get<SeizeGameAction>().GetSpotId() == spot);

    public int GetGameId() => gameId;
}
