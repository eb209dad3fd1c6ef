using System.Globalization;
using System.Text.RegularExpressions;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// The shipped nginx configuration made to run on this machine's loopback: its silos are the given ports, silo i
/// with the route <see cref="Route"/>(i) (each silo's map line and group made from the first one's), it listens
/// on a free port, and a main file keeps everything nginx writes in a folder of its own. The balancer tests and
/// the load generator both run it so.
/// </summary>
public static partial class NginxConfig
{
    [GeneratedRegex(@"^(?<indent>[ \t]*)~\^(?<route>[0-9a-f]{2}) fourhand_\k<route>;\n", RegexOptions.Multiline)]
    private static partial Regex MapLine();

    [GeneratedRegex(@"^upstream fourhand_(?<route>[0-9a-f]{2}) \{\n.*?^\}\n", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex SiloGroup();

    [GeneratedRegex(@"^upstream fourhand \{\n.*?^\}\n", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex AllGroup();

    [GeneratedRegex(@"^(?<indent>[ \t]*)server 127\.0\.0\.1:(?<port>\d+)(?<options>[^;]*);\n", RegexOptions.Multiline)]
    private static partial Regex Server();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The route of silo <paramref name="i"/>, as the shipped file's first silos have them.</summary>
    public static string Route(int i) => (i + 1).ToString("x2", CultureInfo.InvariantCulture);

    public static string Site(string shipped, IReadOnlyList<int> silos, int port, string listenOptions = "")
    {
        var site = EachSilo(shipped, MapLine(), silos, (line, i) => line.Replace("01", Route(i), StringComparison.Ordinal));
        site = EachSilo(site, SiloGroup(), silos, (group, i) =>
        {
            var shippedPort = Server().Match(group).Groups["port"].Value;
            return group.Replace("fourhand_01", "fourhand_" + Route(i), StringComparison.Ordinal)
                .Replace("127.0.0.1:" + shippedPort + " ", "127.0.0.1:" + N(silos[i]) + " ", StringComparison.Ordinal);
        });
        site = AllGroup().Replace(site, all => EachSilo(all.Value, Server(), silos, (line, i) =>
        {
            var m = Server().Match(line);
            return m.Groups["indent"].Value + "server 127.0.0.1:" + N(silos[i]) + m.Groups["options"].Value + ";\n";
        }), 1);
        return site.Replace("listen 80;", "listen 127.0.0.1:" + N(port) + listenOptions + ";", StringComparison.Ordinal);
    }

    /// <summary>The first match of <paramref name="pattern"/> made once for each silo in its place, the other matches dropped.</summary>
    private static string EachSilo(string text, Regex pattern, IReadOnlyList<int> silos, Func<string, int, string> made)
    {
        var first = true;
        return pattern.Replace(text, m =>
        {
            if (!first) return "";
            first = false;
            return string.Concat(silos.Select((_, i) => made(m.Value, i)));
        });
    }

    /// <summary>The main file: nginx in the foreground, its pid, logs and temporary files in <paramref name="dir"/>.</summary>
    public static string MainFile(string dir, string site, int workers, int connections) =>
        // As root the workers would drop to a user who cannot write the folder.
        (Environment.UserName == "root" ? "user root;\n" : "") + $$"""
        daemon off;
        worker_processes {{N(workers)}};
        worker_rlimit_nofile {{N(connections * 2)}};
        pid {{dir}}/nginx.pid;
        error_log {{dir}}/error.log warn;
        events { worker_connections {{N(connections)}}; }
        http {
            access_log off;
            client_body_temp_path {{dir}}/body;
            proxy_temp_path {{dir}}/proxy;
            fastcgi_temp_path {{dir}}/fastcgi;
            uwsgi_temp_path {{dir}}/uwsgi;
            scgi_temp_path {{dir}}/scgi;
            include {{site}};
        }
        """;

    public static string? Program { get; } = new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
}
