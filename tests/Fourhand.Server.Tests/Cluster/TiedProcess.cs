using System.Diagnostics;

namespace Fourhand.Server.Tests.Cluster;

/// <summary>
/// Starts a program that does not watch its input (redis-server, nginx) so that it dies with the test host:
/// a shell watches our end of its input for it and kills it when the pipe closes, even when the host is killed.
/// A background job reads /dev/null unless told otherwise, hence the input kept on descriptor 3.
/// </summary>
public static class TiedProcess
{
    public static Process Start(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-c", "exec 3<&0; \"$0\" \"$@\" & r=$!; (cat <&3 >/dev/null; kill -9 $r 2>/dev/null) & wait $r", program })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("no " + program + " process");
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }
}
