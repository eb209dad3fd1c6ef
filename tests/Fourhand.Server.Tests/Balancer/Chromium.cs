/*
 * Runs the installed Chromium once per call and returns the DOM it prints for a URL. Each call
 * makes a temporary profile, starts the process, reads both output pipes while waiting for the
 * exit, and tries to delete the profile however the run ended.
 */
using System.Diagnostics;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>Debian's Chromium, headless, in a new empty profile: the page as a person's browser builds it.</summary>
public static class Chromium
{
    private const string Program = "/usr/bin/chromium";

    public static string? Missing => File.Exists(Program) ? null : "chromium is not installed (the Debian package chromium)";

    /// <summary>The page's document after its scripts ran for <paramref name="scriptTime"/> (virtual time).</summary>
    public static async Task<string> DomAsync(string url, TimeSpan scriptTime)
    {
        var profile = Directory.CreateTempSubdirectory("fourhand-chromium-").FullName;
        try
        {
            var psi = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                         "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile })
                psi.ArgumentList.Add(a);
            // Its sandbox refuses to run as root; anyone else keeps it.
            if (Environment.UserName == "root") psi.ArgumentList.Add("--no-sandbox");
            // Whole milliseconds of the page's own clock, so 2.5 s becomes 2500; the 60 s limit
            // below is real time.
            psi.ArgumentList.Add("--virtual-time-budget=" + ((int)scriptTime.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("--dump-dom");
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("no chromium process");
            // Both reads start before the wait, since a full pipe that nobody empties would block
            // Chromium and keep it from exiting. The error text is dropped.
            var dom = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                await p.WaitForExitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                // True kills the child processes too; Chromium's helpers could otherwise live on
                // and keep using the profile.
                p.Kill(true);
                throw new TimeoutException("chromium did not finish the page in 60 s");
            }
            return await dom;
        }
        finally
        {
            // These two failures are swallowed so that a leftover folder does not replace the
            // result or the timeout exception.
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
