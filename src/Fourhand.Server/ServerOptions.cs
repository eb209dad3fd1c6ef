namespace Fourhand.Server;

/// <summary>Settings of a server run, from the command line or from the code that starts it in process.</summary>
public sealed class ServerOptions
{
    /// <summary>Where Kestrel listens. Loopback unless told otherwise.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The SQLite file; null for the default in the user's data folder; ":memory:" for a throw-away run.</summary>
    public string? DatabasePath { get; set; }

    public TimeSpan BotJoinDelay { get; set; } = TimeSpan.FromSeconds(3);
    public TimeSpan BotMoveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How well the bots play, 1 (plain habits) to 3 (sampled search); see the README's Bots.</summary>
    public int BotLevel { get; set; } = Bots.BotLevels.Default;
    public TimeSpan MoveTimeLimit { get; set; } = TimeSpan.FromSeconds(30);
    public TimeSpan ConfirmTimeLimit { get; set; } = TimeSpan.FromSeconds(20);
    public TimeSpan ShuffleTimeLimit { get; set; } = TimeSpan.FromSeconds(20);
    public TimeSpan RoundPause { get; set; } = TimeSpan.FromSeconds(3);
    public TimeSpan SessionIdleLimit { get; set; } = TimeSpan.FromSeconds(60);
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// How old the lobby changes a poll reads may be: each silo reads the lobby's log once per this and serves
    /// every lobby client's poll from its copy. Zero reads the lobby for every poll (tests that expect each
    /// change in the very next answer).
    /// </summary>
    public TimeSpan LobbyLag { get; set; } = TimeSpan.Zero;

    /// <summary>
    /// The Redis the silos of a cluster meet in (a StackExchange.Redis connection string such as
    /// "127.0.0.1:6379"); null for a server alone with its SQLite file.
    /// </summary>
    public string? Cluster { get; set; }

    /// <summary>The silos of one cluster share this name; different names on one Redis make different clusters.</summary>
    public string ClusterId { get; set; } = "fourhand";

    /// <summary>
    /// Two lowercase hex digits, different on every silo, that start the identifiers of the sessions this silo
    /// opens: the balancer sends a session's requests to the silo its route names, where the session's grain
    /// lives. Null for none: a balancer then spreads sessions by a hash, and a session's grain moves to the silo
    /// its requests arrive at.
    /// </summary>
    public string? Route { get; set; }

    /// <summary>Where a cluster's silo is reached by the others.</summary>
    public System.Net.IPAddress SiloAddress { get; set; } = System.Net.IPAddress.Loopback;

    public int SiloPort { get; set; } = 11111;

    /// <summary>How long a silo that stopped answering may take to be declared dead by the others.</summary>
    public TimeSpan DeathDetection { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>New players one address may bring in an hour (0: any number); see the README's policy.</summary>
    public int NewPlayersPerHour { get; set; } = 5;

    /// <summary>The chips a new player starts with; a player who cannot pay the smallest stake is topped up to them once a day.</summary>
    public int StartChips { get; set; } = 1000;

    /// <summary>
    /// Proxies (load balancers) whose X-Forwarded-For is believed, so that the limit of new players counts the
    /// players' addresses and not the proxy's. Empty: the connection's own address counts.
    /// </summary>
    public List<System.Net.IPAddress> TrustedProxies { get; } = new();

    /// <summary>Serve <c>/metrics</c> (Prometheus text) on the HTTP port; the stand-alone program does.</summary>
    public bool Metrics { get; set; }

    /// <summary>
    /// How long a stopping server goes on taking requests while it already reports not ready, so that a balancer
    /// asking its health stops sending first.
    /// </summary>
    public TimeSpan DrainDelay { get; set; } = TimeSpan.Zero;

    /// <summary>The port of the operator's dashboard of the cluster; null (the default) for none.</summary>
    public int? DashboardPort { get; set; }

    /// <summary>Where the dashboard listens: loopback unless told otherwise, since it shows every grain.</summary>
    public System.Net.IPAddress DashboardAddress { get; set; } = System.Net.IPAddress.Loopback;

    /// <summary>The stand-alone program ends when its standard input closes (a test's or tool's child server).</summary>
    public bool UntilInputCloses { get; set; }

    /// <summary>The clock; tests pass one they step.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Seed for dealing and bots; null for an unpredictable one.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Log to the console (the stand-alone program does; an embedded start usually not).</summary>
    public bool ConsoleLog { get; set; } = true;

    public static string DefaultDatabasePath()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data)) data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "fourhand", "server.db");
    }
}
