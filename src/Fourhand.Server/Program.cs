using Fourhand.Server;
using Fourhand.Server.Hosting;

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
