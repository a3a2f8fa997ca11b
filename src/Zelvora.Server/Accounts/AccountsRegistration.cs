namespace Zelvora.Server.Accounts;

internal static class AccountsRegistration
{
    public static IServiceCollection AddAccounts(this IServiceCollection services)
    {
        services.AddScoped<SessionTokens>();
        services.AddScoped<BearerCheck>();
        return services;
    }
}
