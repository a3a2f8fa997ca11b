/*
 * Registers the database context for the provider named in the settings, Postgres or SQLite, along
 * with the catalogue singletons. Each branch pools its own context type and then maps ZelvoraDb to
 * it, so other code can ask for ZelvoraDb without knowing the provider. Both contexts carry the
 * CatalogueChanges interceptor; SQLite adds a busy wait and a prebuilt model.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Catalogue;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Data;

internal static class DatabaseRegistration
{
    /// <summary>
    /// Used in two units: seconds in the connection string, and times 1000, thus 30000, for
    /// SqliteBusyWait.
    /// </summary>
    private const int BusyTimeoutSeconds = 30;

    public static IServiceCollection AddZelvoraDatabase(this IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton<CatalogueCache>();
        // A singleton, so the interceptor in both branches is one shared instance, whichever
        // context saves.
        services.AddSingleton<CatalogueChanges>();
        if (IsPostgres(settings))
        {
            // Checked at registration, so a missing connection string stops the start instead of
            // failing the first query.
            if (string.IsNullOrWhiteSpace(settings.Database.PostgresConnectionString))
            {
                throw new InvalidOperationException("Database:Provider is Postgres but Database:PostgresConnectionString is empty.");
            }

            services.AddDbContextPool<PostgresZelvoraDb>((sp, o) => o.UseNpgsql(settings.Database.PostgresConnectionString)
                .AddInterceptors(sp.GetRequiredService<CatalogueChanges>()));
            services.AddScoped<ZelvoraDb>(sp => sp.GetRequiredService<PostgresZelvoraDb>());
        }
        else
        {
            var connection = SqliteConnectionString(settings);
            // The prebuilt model spares every start of the desktop app the model building, its largest single cost.
            services.AddDbContextPool<SqliteZelvoraDb>((sp, o) => o.UseSqlite(connection).UseModel(CompiledModels.Sqlite.SqliteZelvoraDbModel.Instance)
                .AddInterceptors(sp.GetRequiredService<CatalogueChanges>(), new SqliteBusyWait(BusyTimeoutSeconds * 1000)));
            // Forwards to the scope's own context, so both types resolve to the same instance
            // within a request.
            services.AddScoped<ZelvoraDb>(sp => sp.GetRequiredService<SqliteZelvoraDb>());
        }

        return services;
    }

    /// <summary>
    /// Any other provider name, even a misspelt one, selects SQLite.
    /// </summary>
    public static bool IsPostgres(ServerSettings settings) =>
        settings.Database.Provider.Equals("Postgres", StringComparison.OrdinalIgnoreCase)
        || settings.Database.Provider.Equals("PostgreSQL", StringComparison.OrdinalIgnoreCase);

    private static string SqliteConnectionString(ServerSettings settings)
    {
        var file = settings.Database.SqliteFile is { Length: > 0 } configured
            ? configured
            : Path.Combine(settings.DataFolder, "zelvora.db");
        // SQLite creates a missing file but not its folder. GetFullPath gives a bare file name a
        // folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        // A busy writer makes others wait instead of failing at once; WAL itself is switched on by the migrator.
        return $"Data Source={file};Default Timeout={BusyTimeoutSeconds};Foreign Keys=True";
    }
}
