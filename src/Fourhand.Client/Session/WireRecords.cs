namespace Fourhand.Client.Session;

// The records an answer is read into. Members are public fields named as on the wire;
// every member the server leaves out keeps the default given here, so handlers read
// them without testing whether they were sent.

public sealed class EventObject
{
    public DataObject data = new();
    public string event1 = "";
}

public sealed class ArrayWraper
{
    public List<EventObject> eventObjects = [];
}

public sealed class DataObject
{
    public PlayerObject player = new();
    public string sessionId = "";
    public string playerId = "";
    public string gameId = "";
    public int glass;
    public int played;
    public int respect;
    public bool isTrade;
    public int doubleTime;
    public int blackGlass;
    public int penalty;
    public int coins;
    public List<PresentObject> presents = [];
    public List<FriendObject> friendsList = [];
    public int players;
    public int time;
    public int game;
    public List<int> spots = [];
    public int variant;
    public int stake;
    public int spot;
    public int number;
    public int total1;
    public int total2;
    public int card;
    public int deck;
    public int position;
    public int mount;
    public int score1;
    public int score2;
    public PlayerObject player1 = new();
    public PlayerObject player2 = new();
    public PlayerObject player3 = new();
    public PlayerObject player4 = new();
    public List<CardObject> cards = [];
    public int exchangeSpot;
    public string text = "";
    public int day;
    public string error = "";
    public string reason = "";
    public int bonus;
    public int rating;
}

public sealed class PlayerObject
{
    public string first_name = "";
    public string last_name = "";
    public string photo_50 = "";
    public int id_data;
    public string ok_id_data = "";
    public string social = "";
}

public sealed class CardObject
{
    public int card;
    public int number;
    public int deck;
}

public sealed class FriendObject
{
    public PlayerObject player = new();
    public int glass;
    public int played;
    public int respect;
    public bool online;
    public int coins;
    public List<PresentObject> presents = [];
}

/// <summary>Any JSON object is accepted in its place; its content is ignored.</summary>
public sealed class PresentObject
{
}
