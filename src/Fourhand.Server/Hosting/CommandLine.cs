/*
 * Turns the argument list into a ServerOptions, or into null and a text to show the user. Parse
 * starts from an object that already holds its defaults and walks the arguments from left to
 * right, taking a name and then its value, so an option that isn't given leaves its default alone.
 * Options with a form of their own have a case in the outer switch; those counted in seconds share
 * its default branch, where one check serves them all and an inner switch picks the property. The
 * first argument that is refused ends the walk, and the options gathered up to then are dropped. A
 * request for help takes the same way out as an error, with the usage text in place of a message.
 */
using System.Globalization;
using Fourhand.Server.Operations;

namespace Fourhand.Server.Hosting;

/// <summary>Reads the program's options: --urls, --db and the time settings in seconds.</summary>
public static class CommandLine
{
    /// <summary>
    /// Shown for --help and again after an unknown option. The defaults in brackets are plain text
    /// that nothing ties to the values in ServerOptions or Parse, so change both together.
    /// </summary>
    public const string Usage = """
        Fourhand game server
          --urls URL             where to listen (default http://127.0.0.1:5080)
          --db PATH              SQLite file (default in the user's data folder; :memory: for none)
          --bot-join SECONDS     delay before bots fill free seats (3)
          --bot-move SECONDS     delay of each bot move (1)
          --bot-level N          how well bots play: 1 plain habits, 2 a small search, 3 the strongest (3)
          --move-limit SECONDS   time for a move; then the lowest legal card is played (30)
          --confirm-limit SECONDS time to confirm a seat (20)
          --shuffle-limit SECONDS time to answer shuffle and cut (20)
          --round-pause SECONDS  pause between rounds and after a game (3)
          --idle-limit SECONDS   a session that asks nothing for this long ends (60)
          --lobby-lag SECONDS    how old the lobby changes a poll is given may be (0.05; 0: none)
          --seed N               fixed random seed
          --until-input-closes   end when standard input closes (for a server started by a test or tool)
          --new-players N        new players one address may bring in an hour (5; 0 for any number)
          --start-chips N        chips a new player starts with, and the daily top-up's (1000)
          --trusted-proxy IP     a load balancer whose X-Forwarded-For names the client (repeatable)
          --cluster redis://HOST:PORT  join the silos that meet in this Redis (or a connection string)
          --cluster-id NAME      the cluster's name in Redis (fourhand)
          --silo-address IP      where the other silos reach this one (127.0.0.1)
          --silo-port N          the port they reach it on (11111)
          --route HH             two hex digits, a different pair on every silo, that start its sessions'
                                 identifiers so that nginx sends their requests back to it (none; "" for none)
          --death-detect SECONDS how soon a silent silo is declared dead (3)
          --drain-delay SECONDS  on SIGTERM, not ready at once but taking requests this long before the stop (2)
          --dashboard-port N     serve the cluster's dashboard on this port (off unless given)
          --dashboard-address IP where the dashboard listens (127.0.0.1)
        """;

    /// <summary>Null with an error text when the arguments are not understood.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A stand-alone server serves many lobby clients: their polls read this silo's copy of the lobby log.
        var o = new ServerOptions { LobbyLag = TimeSpan.FromMilliseconds(50), Metrics = true, DrainDelay = TimeSpan.FromSeconds(2) };
        // Stays null on success; the exits that return null put a text here first.
        error = null;
        // The index moves inside the body too: an option with a value uses up two arguments, a
        // bare flag one.
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Seen only where a name is expected: in "--db --help" the second word is taken as the
            // database path.
            if (name is "-h" or "--help")
            {
                error = Usage;
                return null;
            }
            // A flag without a value has to be handled before the check below, or it would be
            // refused as the last argument and would otherwise swallow the option after it.
            if (name == "--until-input-closes")
            {
                o.UntilInputCloses = true;
                continue;
            }
            // The name hasn't been looked at yet, so an unknown option in last place is also
            // reported as a missing value.
            if (i + 1 >= args.Count)
            {
                error = "missing value for " + name;
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                // Plain assignment lets the last of a repeated option win: "--db a --db b" leaves
                // b.
                case "--urls": o.Urls = value; break;
                case "--db": o.DatabasePath = value; break;
                case "--cluster": o.Cluster = RedisAddress(value); break;
                case "--cluster-id": o.ClusterId = value; break;
                case "--route":
                    // Empty is none, so that a service file may pass an unset variable as it is.
                    var route = value.ToLowerInvariant();
                    // The check sees the lower-case form, which is also what is stored: "A3" is
                    // tested and kept as "a3".
                    if (route.Length > 0 && !SessionIds.IsRoute(route)) return Bad(name, out error);
                    o.Route = route.Length > 0 ? route : null;
                    break;
                case "--silo-address":
                    if (!System.Net.IPAddress.TryParse(value, out var ip)) return Bad(name, out error);
                    o.SiloAddress = ip;
                    break;
                case "--silo-port":
                    // NumberStyles.None takes digits alone, so "+80", " 80" and "-1" fail to
                    // parse; the range then refuses 0 and 65536.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                        return Bad(name, out error);
                    o.SiloPort = port;
                    break;
                case "--dashboard-port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var dashboard) || dashboard is < 1 or > 65535)
                        return Bad(name, out error);
                    o.DashboardPort = dashboard;
                    break;
                case "--dashboard-address":
                    if (!System.Net.IPAddress.TryParse(value, out var dashboardAt)) return Bad(name, out error);
                    o.DashboardAddress = dashboardAt;
                    break;
                case "--new-players":
                    // No lower bound is needed: a minus sign doesn't parse, and 0 is a valid value
                    // that lifts the limit.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var perHour)) return Bad(name, out error);
                    o.NewPlayersPerHour = perHour;
                    break;
                case "--start-chips":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var chips) || chips < 1) return Bad(name, out error);
                    o.StartChips = chips;
                    break;
                case "--trusted-proxy":
                    if (!System.Net.IPAddress.TryParse(value, out var proxy)) return Bad(name, out error);
                    // Adds to a list where other options overwrite, so repeating the option names
                    // several proxies.
                    o.TrustedProxies.Add(proxy);
                    break;
                case "--bot-level":
                    // The bounds come from BotLevels, so a new level there is accepted here, but
                    // the usage text must be changed by hand.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                        || level < Bots.BotLevels.Lowest || level > Bots.BotLevels.Highest) return Bad(name, out error);
                    o.BotLevel = level;
                    break;
                case "--seed":
                    // NumberStyles.Integer allows a leading sign, unlike the counts above: -7 is a
                    // usable seed.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return Bad(name, out error);
                    o.RandomSeed = seed;
                    break;
                default:
                    // The number is read before the name is known, so "--foo bar" gives "bad value
                    // for --foo" while "--foo 5" gets as far as "unknown option". Fractions and
                    // exponents are accepted with a point in any locale: "0.05" becomes 50 ms. The
                    // upper bound is one day.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || sec > 86_400)
                        return Bad(name, out error);
                    var t = TimeSpan.FromSeconds(sec);
                    switch (name)
                    {
                        case "--bot-join": o.BotJoinDelay = t; break;
                        case "--bot-move": o.BotMoveDelay = t; break;
                        case "--move-limit": o.MoveTimeLimit = t; break;
                        case "--confirm-limit": o.ConfirmTimeLimit = t; break;
                        case "--shuffle-limit": o.ShuffleTimeLimit = t; break;
                        case "--round-pause": o.RoundPause = t; break;
                        case "--idle-limit": o.SessionIdleLimit = t; break;
                        case "--lobby-lag": o.LobbyLag = t; break;
                        // Capped at half of StopLimit without an error, so that the other half is
                        // left for the stop itself.
                        case "--drain-delay": o.DrainDelay = t < OperatorEndpoints.StopLimit / 2 ? t : OperatorEndpoints.StopLimit / 2; break;
                        // Raised to at least one second without an error: 0.2 becomes 1 s, 3 stays
                        // 3 s.
                        case "--death-detect": o.DeathDetection = t < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : t; break;
                        default:
                            error = "unknown option " + name + "\n" + Usage;
                            return null;
                    }
                    break;
            }
        }
        return o;
    }

    /// <summary>redis://HOST:PORT becomes HOST:PORT; anything else is taken as a connection string.</summary>
    private static string RedisAddress(string value) =>
        value.StartsWith("redis://", StringComparison.OrdinalIgnoreCase) ? value["redis://".Length..].TrimEnd('/') : value;

    /// <summary>
    /// Returns null as a ServerOptions so that a case can set the error and leave Parse in a single
    /// return statement.
    /// </summary>
    private static ServerOptions? Bad(string name, out string error)
    {
        error = "bad value for " + name;
        return null;
    }
}
