using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Catalogue;
using Zelvora.Server.Configuration;
using Zelvora.Server.Devices;
using Zelvora.Server.Feedback;
using Zelvora.Server.Identity;
using Zelvora.Server.Jobs;
using Zelvora.Server.Pages;
using Zelvora.Server.Profiles;
using Zelvora.Server.Recordings;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Hosting;

internal static class ServerEndpoints
{
    public static WebApplication MapServerEndpoints(this WebApplication app)
    {
        app.UseEnvelopeErrors();
        app.UseNoSniff();
        app.UseApiDoubleSlash();
        app.UseSocialSignIn();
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
        app.MapPages();
        app.MapSitePages();
        app.MapCvPages();
        app.MapStorageApi();
        return app;
    }
}
