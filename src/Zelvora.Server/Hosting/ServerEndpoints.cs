/*
 * Sets up the request pipeline and then the routes, called by ServerApp.Build after the service
 * container is built. When a startup gate is given, it was added before this call, so requests
 * pass it first, health checks included.
 */
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Catalogue;
using Zelvora.Server.Configuration;
using Zelvora.Server.Crashes;
using Zelvora.Server.Devices;
using Zelvora.Server.Feedback;
using Zelvora.Server.Identity;
using Zelvora.Server.Jobs;
using Zelvora.Server.Pages;
using Zelvora.Server.Partner;
using Zelvora.Server.Profiles;
using Zelvora.Server.Push;
using Zelvora.Server.Recordings;
using Zelvora.Server.ShortLinks;
using Zelvora.Server.Storage;
using Zelvora.Server.VideoHosting;

namespace Zelvora.Server.Hosting;

internal static class ServerEndpoints
{
    public static WebApplication MapServerEndpoints(this WebApplication app)
    {
        app.UseEnvelopeErrors();
        app.UseNoSniff();
        app.UseApiDoubleSlash();
        app.UseSocialSignIn();
        // Placed explicitly because WebApplication would otherwise match routes at the start of
        // the pipeline, before the middleware above has run.
        app.UseRouting();
        app.UseWebSockets();

        app.MapOpenApi();
        app.MapHealthChecks("/healthz");
        app.MapConfigurationApi();
        app.MapCatalogueApi();
        app.MapAccountsApi();
        app.MapFeedbackApi();
        app.MapDevicesApi();
        app.MapProfilesApi();
        app.MapRecordingsApi();
        app.MapPartnerApi();
        app.MapJobsApi();
        app.MapPages();
        app.MapSitePages();
        app.MapCvPages();
        app.MapStorageApi();
        app.MapCrashIntake();
        app.MapCrashPages();
        app.MapPushApi();
        app.MapVideoHosting();
        // Takes the same settings instance that AddServerServices registered; GetRequiredService
        // throws here, at startup, if it is missing.
        app.MapShortLinks(app.Services.GetRequiredService<ServerSettings>());
        return app;
    }
}
