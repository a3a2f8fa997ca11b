/*
 * Fills the service container that both the standalone and the embedded server run on, and defines
 * the database check behind the health endpoint. ServerApp.Build calls it before building the app,
 * with settings already bound and the data folder resolved.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Identity;
using Zelvora.Server.Jobs;
using Zelvora.Server.Media;
using Zelvora.Server.Partner;
using Zelvora.Server.Profiles;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Hosting;

internal static class ServerServices
{
    public static IServiceCollection AddServerServices(this IServiceCollection services, IConfiguration configuration, ServerSettings settings)
    {
        services.AddSingleton(settings);
        // TryAdd keeps a clock registered earlier: EmbeddedServer adds its optional one before
        // this runs, and a plain AddSingleton would override it.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<PublicAddress>();
        services.AddZelvoraDatabase(settings);
        services.AddAccounts();
        services.AddPartner();
        services.AddSocialSignIn(configuration);
        services.AddZelvoraStorage(configuration);
        services.AddSingleton<StoredObjects>();
        services.AddSingleton<ResumeFiles>();
        services.AddSingleton<LogoPainter>();
        services.AddSingleton<Push.PushSignals>();
        services.AddSingleton<VideoHosting.TusFiles>();
        services.AddSingleton<ShortLinks.ShortLinkRules>();
        services.AddOpenApi();
        // System.Text.Json skips public fields by default, so without this they would be missing
        // from JSON bodies.
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.IncludeFields = true);
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");
        return services;
    }
}

internal sealed class DatabaseHealthCheck(ZelvoraDb db) : IHealthCheck
{
    /// <summary>
    /// An unhealthy result makes the health endpoint answer 503 under the default status mapping.
    /// </summary>
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default) =>
        await db.Database.CanConnectAsync(ct) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("The database cannot be reached.");
}
