using System.Globalization;
using Orleans.Dashboard;

namespace Fourhand.Server.Operations;

/// <summary>
/// The cluster's dashboard (silos, grains, calls) on a port of its own, loopback unless told otherwise: it shows
/// every grain of the game, so it never answers on the players' port, whatever Host a request claims.
/// </summary>
internal static class Dashboard
{
    public const string Path = "/dashboard";

    public static void AddTo(ISiloBuilder silo, ServerOptions options)
    {
        if (options.DashboardPort is null) return;
        silo.AddDashboard();
    }

    /// <summary>The dashboard's address to listen on beside the game's, or none.</summary>
    public static string? Url(ServerOptions options) =>
        options.DashboardPort is { } port
            ? "http://" + (options.DashboardAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + options.DashboardAddress + "]" : options.DashboardAddress.ToString())
              + ":" + port.ToString(CultureInfo.InvariantCulture)
            : null;

    public static void Map(WebApplication app, ServerOptions options)
    {
        if (options.DashboardPort is not { } port) return;
        app.MapGet("/", (HttpContext ctx) => ctx.Connection.LocalPort == port ? Results.Redirect(Path + "/") : Results.NotFound());
        IEndpointConventionBuilder endpoints = app.MapOrleansDashboard(routePrefix: Path);
        endpoints.Add(endpoint =>
        {
            var inner = endpoint.RequestDelegate;
            if (inner is null) return;
            endpoint.RequestDelegate = ctx =>
            {
                if (ctx.Connection.LocalPort == port) return inner(ctx);
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            };
        });
    }
}
