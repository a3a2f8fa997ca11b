using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Catalogue;
using Zelvora.Server.Configuration;
using Zelvora.Server.Data;
using Zelvora.Server.Devices;
using Zelvora.Server.Feedback;
using Zelvora.Server.Jobs;
using Zelvora.Server.Media;
using Zelvora.Server.Profiles;
using Zelvora.Server.Recordings;
using Zelvora.Server.Pages;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Hosting;

/// <summary>Wires the server, the same way standalone and embedded.</summary>
public static class ServerApp
{
    public static WebApplication Build(WebApplicationBuilder builder)
    {
        var settings = new ServerSettings();
        builder.Configuration.Bind(settings);
        if (settings.DataFolder.Length == 0)
        {
            settings.DataFolder = DefaultDataFolder();
            builder.Configuration["DataFolder"] = settings.DataFolder;
        }

        Directory.CreateDirectory(settings.DataFolder);

        // Request lines carry reset tokens in their query, and bodies carry passwords: neither belongs in a log.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore.Database.Command", LogLevel.Warning);

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<PublicAddress>();
        services.AddZelvoraDatabase(settings);
        services.AddAccounts();
        services.AddZelvoraStorage(builder.Configuration);
        services.AddSingleton<StoredObjects>();
        services.AddSingleton<ResumeFiles>();
        services.AddSingleton<LogoPainter>();
        services.AddOpenApi();
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.IncludeFields = true);
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");

        var app = builder.Build();
        app.UseEnvelopeErrors();
        app.UseApiDoubleSlash();
        app.UseRouting();

        app.MapOpenApi();
        app.MapHealthChecks("/healthz");
        app.MapConfigurationApi();
        app.MapCatalogueApi();
        app.MapAccountsApi();
        app.MapFeedbackApi();
        app.MapDevicesApi();
        app.MapProfilesApi();
        app.MapRecordingsApi();
        app.MapJobsApi();
        app.MapCvPages();
        app.MapPages();
        app.MapStorageApi();
        return app;
    }

    /// <summary>Migrates and seeds the database; call before the server takes requests.</summary>
    public static Task InitialiseAsync(WebApplication app, CancellationToken ct = default) =>
        DatabaseSetup.InitialiseAsync(app.Services, ct);

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zelvora-server");
    }
}

internal sealed class DatabaseHealthCheck(ZelvoraDb db) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default) =>
        await db.Database.CanConnectAsync(ct) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("The database cannot be reached.");
}
