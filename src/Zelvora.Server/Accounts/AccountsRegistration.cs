/*
 * Registers the account services, split by lifetime.
 */
using Zelvora.Server.Mail;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Accounts;

internal static class AccountsRegistration
{
    public static IServiceCollection AddAccounts(this IServiceCollection services)
    {
        services.AddSingleton<PasswordHasher>();
        // One instance for the process, because its threads and queue limit only bound hashing
        // when shared.
        services.AddSingleton<HashingQueue>();
        services.AddSingleton<PasswordWork>();
        services.AddSingleton<MailSender>();
        services.AddSingleton<IStorageAuthorizer, StorageAuthorizer>();
        services.AddScoped<SessionTokens>();
        services.AddScoped<BearerCheck>();
        // Scoped because it holds a database context, which parallel requests cannot share.
        services.AddScoped<LoginThrottling>();
        services.AddScoped<PasswordResets>();
        return services;
    }
}
