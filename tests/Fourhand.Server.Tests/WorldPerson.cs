using Fourhand.Server.Game;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

/// <summary>A person speaking to a world straight, without HTTP: his session, his player and his table.</summary>
internal sealed class WorldPerson(TestWorld world, string session, string player)
{
    public string Session => session;
    public string Player => player;
    public string Game { get; set; } = "";
    public List<WireEvent> Got { get; } = new();

    /// <summary>A first request from this device: the person as the lobby entry names him.</summary>
    public static WorldPerson Enter(TestWorld world, string device)
    {
        var entry = world.First(device, """{"response":[[{"uid":1,"first_name":"Оля","last_name":""}],[-1]]}""");
        var lobby = entry.Single(e => e.Name == "selectorEnteredP").Data;
        var p = new WorldPerson(world, lobby.sessionId!, lobby.playerId!);
        p.Got.AddRange(entry);
        return p;
    }

    public List<WireEvent> Do(string action, params (string, string)[] pairs)
    {
        var q = pairs.ToDictionary(p => p.Item1, p => p.Item2);
        q["action"] = action;
        q["session"] = session;
        q["player"] = player;
        q["game"] = Game;
        var answer = world.Action(q);
        Got.AddRange(answer);
        return answer;
    }
}
