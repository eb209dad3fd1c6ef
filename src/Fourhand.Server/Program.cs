using Fourhand.Server.Hosting;

namespace Fourhand.Server;

/// <summary>The stand-alone server: dotnet run --project src/Fourhand.Server -- --urls URL --db PATH</summary>
internal static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return error == CommandLine.Usage ? 0 : 2;
        }
        await using var server = await EmbeddedServer.StartListeningAsync(options).ConfigureAwait(false);
        Console.WriteLine("Fourhand server at " + server.BaseUrl + " (Ctrl+C to stop)");
        await server.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}
