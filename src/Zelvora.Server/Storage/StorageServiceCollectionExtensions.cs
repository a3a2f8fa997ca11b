using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Zelvora.Server.Storage;

public static class StorageServiceCollectionExtensions
{
    /// <summary>
    /// Registers the object store and the upload sessions from the "Storage" section. Without a root folder the
    /// objects go to "storage" under the configured "DataFolder", or under the user's XDG data folder.
    /// The accounts feature registers the <see cref="IStorageAuthorizer"/>; without one every write is refused.
    /// </summary>
    public static IServiceCollection AddZelvoraStorage(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<StorageOptions>()
            .Bind(configuration.GetSection(StorageOptions.SectionName))
            .PostConfigure(o =>
            {
                if (string.IsNullOrWhiteSpace(o.RootFolder)) o.RootFolder = Path.Combine(DataFolder(configuration), "storage");
                if (o.Buckets.Length == 0) o.Buckets = new StorageOptions().Buckets;
            })
            .Validate(o => o.MaxObjectBytes > 0, "Storage:MaxObjectBytes must be positive.")
            .Validate(o => o.QuotaBytesPerUser >= 0, "Storage:QuotaBytesPerUser must not be negative.")
            .Validate(o => o.Buckets.All(BucketName.IsValid), "Storage:Buckets holds a name that is not a bucket name.");
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<IStorageQuota>(sp => new DatabaseStorageQuota(sp.GetRequiredService<IServiceScopeFactory>(), sp.GetRequiredService<IOptions<StorageOptions>>().Value));
        services.AddSingleton(sp => new DiskObjectStore(sp.GetRequiredService<IOptions<StorageOptions>>().Value, sp.GetRequiredService<TimeProvider>(), sp.GetService<IStorageQuota>()));
        services.AddSingleton<IObjectStore>(sp => sp.GetRequiredService<DiskObjectStore>());
        services.AddSingleton<ResumableUploads>();
        services.AddSingleton<StorageCallers>();
        return services;
    }

    private static string DataFolder(IConfiguration configuration)
    {
        if (configuration["DataFolder"] is { Length: > 0 } configured) return configured;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(home, "zelvora");
    }
}
