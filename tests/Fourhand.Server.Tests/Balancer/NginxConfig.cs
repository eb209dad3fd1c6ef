using System.Globalization;
using System.Text.RegularExpressions;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// The shipped nginx configuration made to run on this machine's loopback: its silo lines name the given ports
/// (the first line's options for each), it listens on a free port, and a main file keeps everything nginx writes
/// in a folder of its own. The balancer tests and the load generator both run it so.
/// </summary>
public static partial class NginxConfig
{
    [GeneratedRegex(@"^(?<indent>[ \t]*)server 127\.0\.0\.1:\d+(?<options>[^;]*);\n", RegexOptions.Multiline)]
    private static partial Regex Upstream();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Site(string shipped, IReadOnlyList<int> silos, int port, string listenOptions = "")
    {
        var first = true;
        return Upstream().Replace(shipped, m =>
        {
            if (!first) return "";
            first = false;
            return string.Concat(silos.Select(s => m.Groups["indent"].Value + "server 127.0.0.1:" + N(s) + m.Groups["options"].Value + ";\n"));
        }).Replace("listen 80;", "listen 127.0.0.1:" + N(port) + listenOptions + ";", StringComparison.Ordinal);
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
