namespace Zelvora.Server.Hosting;

/// <summary>Wires the server, the same way standalone and embedded.</summary>
public static class ServerApp
{
    /// <param name="databaseReady">
    /// When given, the server may take requests before its database is set up: each waits for this task, and is
    /// answered 503 when the setup failed.
    /// </param>
    public static WebApplication Build(WebApplicationBuilder builder, Task? databaseReady = null)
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

        builder.Services.AddServerServices(builder.Configuration, settings);
        var app = builder.Build();
        if (databaseReady != null)
        {
            app.UseStartupGate(databaseReady);
        }

        app.MapServerEndpoints();
        return app;
    }

    /// <summary>Migrates and seeds the database; call before the server takes requests.</summary>
    public static Task InitialiseAsync(WebApplication app, CancellationToken ct = default) =>
        Data.DatabaseSetup.InitialiseAsync(app.Services, ct);

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zelvora-server");
    }
}
