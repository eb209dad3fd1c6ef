using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;

namespace Fourhand.Server.Operations;

/// <summary>
/// What an operator reaches beside the game, on the same HTTP port and off its paths: <c>/health/live</c> (the
/// process answers), <c>/health/ready</c> (give it players) and, when asked for, <c>/metrics</c> in Prometheus text.
/// </summary>
internal static class OperatorEndpoints
{
    /// <summary>The whole stop, the drain's wait included: past it the host stops what is left as it can.</summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(15);

    public static void Add(WebApplicationBuilder builder, ServerOptions options)
    {
        var services = builder.Services;
        services.AddSingleton<ServerMeters>();
        services.AddSingleton<IIncomingGrainCallFilter, Crossings>();
        services.AddSingleton<Drain>();
        services.AddHostedService(sp => sp.GetRequiredService<Drain>());
        services.Configure<HostOptions>(o => o.ShutdownTimeout = StopLimit);
        // One instance, so that it remembers what it last said.
        services.AddSingleton<Readiness>();
        services.AddHealthChecks().AddCheck<Readiness>("ready", tags: ["ready"]);
        if (!options.Metrics) return;
        services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMeters.Name, "Microsoft.Orleans", "System.Runtime", "Microsoft.AspNetCore.Hosting",
                "Microsoft.AspNetCore.Server.Kestrel", "System.Net.Http")
            // Every scrape reads the meters as they stand: scrapes come seconds apart, not in storms.
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
    }

    public static void Map(WebApplication app, ServerOptions options)
    {
        // Alive is answering at all; ready adds the cluster, the store and the drain.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") });
        if (options.Metrics) app.MapPrometheusScrapingEndpoint("/metrics");
    }
}
