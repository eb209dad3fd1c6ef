using System.Runtime.InteropServices;
using Fourhand.Client.Replay;
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Desktop.Hosting;
using Fourhand.Desktop.Window;

namespace Fourhand.Desktop;

/// <summary>
/// The program: reads the options, opens the settings and the log, starts the offline server when no
/// game server is set, and runs the scene in a window or headless.
/// </summary>
public static class DesktopApp
{
    public const string BaseUrlKey = "baseURL";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("fourhand: " + error);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        var configDir = ConfigFolder.Resolve(options.ConfigDir);
        try
        {
            Directory.CreateDirectory(configDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("fourhand: cannot use the folder " + configDir + ": " + e.Message);
            return 2;
        }

        // Headless, the log also goes to standard output: that is what tools and tests read.
        using var log = new FileLog(configDir, echo: options.Headless ? Console.Out : null);
        var settings = new FileSettings(configDir, log);
        if (options.Server != null) settings.Set(BaseUrlKey, options.Server);
        options.UseStoredSize(settings.Get(Client.Lobby.SettingsDialog.WindowSizeKey));

        // The window checks come first: a missing display or font is found before anything starts.
        string? fontPath = null, boldPath = null;
        if (!options.Headless)
        {
            if (WindowChecks.DisplayProblem() is { } display)
            {
                Console.Error.WriteLine("fourhand: cannot open a window: " + display +
                                        ". Start it in a desktop session, under xvfb-run, or with --headless.");
                return 3;
            }
            fontPath = FontFinder.Find(options.FontPath, out var fontProblem);
            if (fontPath == null)
            {
                Console.Error.WriteLine("fourhand: " + fontProblem);
                return 4;
            }
            boldPath = options.FontPath == null ? FontFinder.BoldBeside(fontPath) : null;
        }

        // A replay needs no server: the recording answers.
        if (options.ReplayPath != null) return ReplayRun.Run(options, fontPath, boldPath);

        var sink = SessionRecording.Open(options.RecordPath, settings, configDir, out var recordProblem);
        if (sink == null)
        {
            Console.Error.WriteLine("fourhand: " + recordProblem);
            return 2;
        }
        using var recordingFile = sink as IDisposable;

        if (options.Name != null && !StoreName(settings, options.Name)) return 2;

        // The offline server's address is known at once and its start waits for the session's first
        // request, which waits for the window's first frame: that frame waits for nothing. Nothing goes
        // out before it, as the network stack's first use and the server's start would take the
        // processor from it.
        OfflineServer? server = null;
        HttpClientPort? http = null;
        DownloadingImagePort? images = null;
        try
        {
            var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using var window = options.Headless ? null : new Window.WindowPort();
            var reports = new BugReports(configDir, sink, log.Path);

            // Ctrl+C and a termination request end the loop, so that the offline server is stopped after it
            // and not before (its own host would otherwise stop it under a running game).
            using var stop = new CancellationTokenSource();
            void Stop(PosixSignalContext c)
            {
                c.Cancel = true;
                stop.Cancel();
            }
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var sigterm = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            using var wait = new FrameWait(stop.Token);

            // With a window this runs beside its opening, on another thread.
            SceneHost MakeHost()
            {
                ISettings ports = settings;
                if (string.IsNullOrEmpty(settings.Get(BaseUrlKey)))
                {
                    server = OfflineServer.Create(Path.Combine(configDir, ConfigFolder.ServerDatabase), options.BotLevel, options.BotMove, log.Write, SayOnStandardError);
                    ports = new OverlaySettings(settings, BaseUrlKey, server.BaseUrl);
                }
                var offline = server;
                http = new HttpClientPort { Ready = offline == null ? () => shown.Task : () => AfterShown(shown.Task, offline), Done = wait.Wake };
                images = new DownloadingImagePort { Done = wait.Wake };
                var recorder = new Recorder(sink);
                return new SceneHost(app => recorder.Wrap(new Ports
                {
                    Report = reports,
                    Http = http,
                    Images = images,
                    Settings = ports,
                    Device = new SettingsDeviceId(ports),
                    Log = log,
                    Random = new SystemRandom(),
                    App = app,
                    Clock = new FrameClock(new RealClock()),
                    Window = window,
                }, options.Width, options.Height))
                {
                    Recorder = recorder,
                    Reports = reports,
                    Shown = () => shown.TrySetResult(),
                };
            }

            if (options.Headless)
            {
                shown.TrySetResult();
                return HeadlessLoop.Run(MakeHost(), wait, stop.Token);
            }
            return WindowChecks.Run(MakeHost, options, fontPath!, boldPath, SayOnStandardError, wait, stop.Token);
        }
        finally
        {
            http?.Dispose();
            images?.Dispose();
            if (server != null) await server.DisposeAsync().ConfigureAwait(false);
        }
    }

    // Standard error is opened only when there is something to say: a window most often has nothing.
    private static void SayOnStandardError(string line) => Console.Error.WriteLine(line);

    private static async Task AfterShown(Task shown, OfflineServer server)
    {
        await shown.ConfigureAwait(false);
        await server.Ready().ConfigureAwait(false);
    }

    private static bool StoreName(FileSettings settings, string name)
    {
        var typed = PlayerName.AsTyped(name);
        if (typed.Length == 0)
        {
            Console.Error.WriteLine("fourhand: --name needs a name with at least one letter");
            return false;
        }
        settings.Set(PlayerName.SettingKey, typed);
        return true;
    }
}
