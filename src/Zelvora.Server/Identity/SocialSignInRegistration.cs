/*
 * Registers provider sign-in and mounts the test identity provider; AddSocialSignIn must run
 * before the app is built, since UseSocialSignIn reads the same settings singleton and so mounts
 * only what was registered.
 */
using Zelvora.Server.Identity.TestProvider;

namespace Zelvora.Server.Identity;

internal static class SocialSignInRegistration
{
    public static IServiceCollection AddSocialSignIn(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = configuration.GetSection("Social").Get<SocialSettings>() ?? new SocialSettings();
        // Overwrites whatever the "Social" section bound to this property, so only this key
        // counts; a missing key reads as false.
        settings.TestIdentityProviderEnabled = configuration.GetValue<bool>("TestIdentityProvider:Enabled");
        services.AddSingleton(settings);
        services.AddSingleton<TestAppSecret>();
        services.AddSingleton<SocialProviders>();
        services.AddHttpClient();
        services.AddSingleton<IdTokenVerifier>();
        services.AddSingleton<FacebookTokenVerifier>();
        if (settings.TestIdentityProviderEnabled)
        {
            services.AddTestIdentityProvider();
        }

        return services;
    }

    public static IApplicationBuilder UseSocialSignIn(this WebApplication app)
    {
        if (app.Services.GetRequiredService<SocialSettings>().TestIdentityProviderEnabled)
        {
            app.UseTestIdentityProvider();
        }

        return app;
    }
}
