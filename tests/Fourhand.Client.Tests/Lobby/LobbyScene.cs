using System.Globalization;
using Fourhand.Client.Lobby;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Lobby;

/// <summary>The lobby's words for tests: tables as the server announces them, and what the page shows.</summary>
internal static class LobbyScene
{
    public const string View = "selector";
    public const string CreateDialog = "selector/createTableDialog";
    public const string CreatePanel = CreateDialog + "/panel";
    public const string ErrorDialog = "dialogs/simpleErrorDialog";
    public const string ErrorText = ErrorDialog + "/panel/simpleErrorText";

    public static string Card(int k) => "selector/miniGame" + k.ToString(CultureInfo.InvariantCulture);

    public static TestScene InLobby() => TestScene.Start(atTable: false);

    public static string Created(int game, int variant = 1, int stake = 100, string spots = "1,2,3,4") =>
        $$$"""{"event1":"gameCreatedA","data":{"game":{{{game}}},"variant":{{{variant}}},"stake":{{{stake}}},"spots":[{{{spots}}}]}}""";

    public static string Event(string name, string data = "{}") => $$$"""{"event1":"{{{name}}}","data":{{{data}}}}""";

    public static void Send(this TestScene s, params string[] events) => s.Answer("[" + string.Join(",", events) + "]");

    /// <summary>Announces tables numbered 101, 102, ... in one answer.</summary>
    public static void AddTables(this TestScene s, int count) =>
        s.Send(Enumerable.Range(101, count).Select(g => Created(g)).ToArray());

    /// <summary>The table number on each card, or null for a hidden card, in screen order.</summary>
    public static int?[] Page(this TestScene s) =>
        Enumerable.Range(0, 10)
            .Select(k => s.Shown(Card(k)) ? s.E(Card(k)).Get<MiniGameController>().GetGameId() : (int?)null)
            .ToArray();

    public static GameCreatedAController List(this TestScene s) => s.Controller<GameCreatedAController>();
}
