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
        if (options.UntilInputCloses) ExitWhenInputCloses();
        await using var server = await EmbeddedServer.StartListeningAsync(options).ConfigureAwait(false);
        Console.WriteLine("Fourhand server at " + server.BaseUrl + " (Ctrl+C to stop)");
        await server.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// The process that started us holds the other end of our standard input; when it ends, even killed, the
    /// pipe closes and so do we, so that no server outlives the test or tool that wanted it.
    /// </summary>
    private static void ExitWhenInputCloses() =>
        new Thread(() =>
        {
            using var input = Console.OpenStandardInput();
            var buffer = new byte[256];
            while (input.Read(buffer, 0, buffer.Length) > 0) { }
            Environment.Exit(0);
        }) { IsBackground = true, Name = "input watch" }.Start();
}
