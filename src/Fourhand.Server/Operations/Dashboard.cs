using System.Globalization;
using System.Reflection;
using Orleans.Serialization;

namespace Fourhand.Server.Operations;

/// <summary>
/// The cluster's dashboard (silos, grains, calls) on a port of its own, loopback unless told otherwise: it shows
/// every grain of the game, so it never answers on the players' port, whatever Host a request claims.
/// Its assembly is loaded only when a port is given (see the project file), so it is reached by name.
/// </summary>
internal static class Dashboard
{
    public const string Path = "/dashboard";
    private const string Extensions = "Orleans.Dashboard.ServiceCollectionExtensions, Orleans.Dashboard";

    public static void AddTo(ISiloBuilder silo, ServerOptions options)
    {
        if (options.DashboardPort is null) return;
        // Its grains are found where an assembly we compile against would have named them.
        silo.Services.AddSerializer(s => s.AddAssembly(Type.GetType(Extensions, throwOnError: true)!.Assembly));
        Call("AddDashboard", [typeof(ISiloBuilder), null], [silo, null]);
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
        var endpoints = (IEndpointConventionBuilder)Call("MapOrleansDashboard", [typeof(IEndpointRouteBuilder), typeof(string)], [app, Path])!;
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

    /// <summary>A static method of the dashboard's by name; a null parameter type stands for any.</summary>
    private static object? Call(string name, Type?[] parameters, object?[] args)
    {
        var type = Type.GetType(Extensions, throwOnError: true)!;
        var method = type.GetMethods(BindingFlags.Public | BindingFlags.Static).Single(m =>
            m.Name == name && m.GetParameters() is var p && p.Length == parameters.Length
            && p.Select((x, i) => parameters[i] is null || x.ParameterType == parameters[i]).All(ok => ok));
        return method.Invoke(null, args);
    }
}
