using System.Reflection;
using NetArchTest.Rules;

namespace Fourhand.Client.Tests;

/// <summary>
/// The client's folders and what each may use: the engine knows no feature, the adapters only the
/// engine, and a feature reaches another only through what the engine or the session offers. The
/// scene builder and the event table at the root are the one place that names every feature.
/// </summary>
public class ArchitectureTests
{
    private const string Root = "Fourhand.Client";
    private static readonly Assembly Client = typeof(Engine.Scene).Assembly;

    /// <summary>Each folder of the client and the folders it may use besides its own.</summary>
    private static readonly Dictionary<string, string[]> Uses = new()
    {
        ["Engine"] = [],
        ["Adapters"] = ["Engine"],
        ["Session"] = ["Engine"],
        ["Lobby"] = ["Engine", "Session"],
        ["Table"] = ["Engine", "Session"],
        ["Cards"] = ["Engine", "Session"],
        ["Scoring"] = ["Engine", "Session"],
        ["Replay"] = ["Engine", "Session"],
    };

    public static TheoryData<string> Folders => new(Uses.Keys);

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_uses_only_the_folders_it_may(string folder)
    {
        var others = FoldersInAssembly().Where(f => f != folder && !Uses[folder].Contains(f)).Select(f => Root + "." + f);
        var forbidden = others.Concat(RootTypes()).ToArray();
        var result = Types.InAssembly(Client).That().ResideInNamespace(Root + "." + folder)
            .ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful, folder + " uses what it may not: " + string.Join(", ", result.FailingTypeNames ?? []));
    }

    [Fact]
    public void Every_folder_of_the_client_has_its_rule()
    {
        Assert.Equal(Uses.Keys.Order(StringComparer.Ordinal), FoldersInAssembly().Order(StringComparer.Ordinal));
    }

    private static IEnumerable<string> FoldersInAssembly() =>
        Client.GetTypes().Select(t => t.Namespace ?? "").Where(n => n.StartsWith(Root + ".", StringComparison.Ordinal))
            .Select(n => n[(Root.Length + 1)..].Split('.')[0]).Distinct();

    private static IEnumerable<string> RootTypes() =>
        Client.GetTypes().Where(t => t.Namespace == Root && !t.IsNested).Select(t => t.FullName!);
}
