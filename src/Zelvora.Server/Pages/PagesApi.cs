namespace Zelvora.Server.Pages;

/// <summary>The pages people open in a browser: the password reset and the public video CV pages.</summary>
internal static class PagesApi
{
    public static IEndpointRouteBuilder MapPages(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/static/site.css", () => Results.Text(HtmlPage.Stylesheet, "text/css; charset=utf-8")).ExcludeFromDescription();
        routes.MapGet(ResetPasswordPage.Path, ResetPasswordPage.Show).ExcludeFromDescription();
        routes.MapPost(ResetPasswordPage.Path, ResetPasswordPage.Submit).ExcludeFromDescription().DisableAntiforgery();
        return routes;
    }
}
