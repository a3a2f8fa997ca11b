/*
 * Serves four fixed pages: home, privacy policy, terms and app download. Each route passes a title
 * and one of the constants below to HtmlPage.Render, which adds the frame and headers. There is no
 * input, database access or state, so a change of wording is a change of these constants.
 */
namespace Zelvora.Server.Pages;

/// <summary>
/// The deployment's own web site: home, privacy policy, terms and the app's download page, so that the app's
/// addresses for them can point at the server it talks to.
/// </summary>
internal static class SitePages
{
    /// <summary>
    /// The lambdas render on each request, so each response gets its own result object with the
    /// headers that PageResult sets.
    /// </summary>
    public static IEndpointRouteBuilder MapSitePages(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/", () => HtmlPage.Render("Practise video interviews", Home)).ExcludeFromDescription();
        routes.MapGet("/privacy", () => HtmlPage.Render("Privacy policy", Privacy)).ExcludeFromDescription();
        routes.MapGet("/terms", () => HtmlPage.Render("Terms and conditions", Terms)).ExcludeFromDescription();
        routes.MapGet("/app", () => HtmlPage.Render("Get the app", Download)).ExcludeFromDescription();
        return routes;
    }

    /// <summary>
    /// Render inserts this text without encoding, so it must be valid HTML with special characters
    /// already escaped. The links are relative to the host's root and must match the routes mapped
    /// above.
    /// </summary>
    private const string Home = """
        <div class="card"><h1>Get ready for your next interview</h1>
        <p>Zelvora lets you practise timed interview questions on camera, record a three-question video CV, keep a
        career profile and apply to jobs with it.</p>
        <p><a href="/app">Get the app</a> · <a href="/privacy">Privacy policy</a> · <a href="/terms">Terms and conditions</a></p></div>
        """;

    /// <summary>
    /// These promises describe what the server does elsewhere: the public page is the one CvPage
    /// serves to anyone with the slug. Changing what is stored, or who can see it, means changing
    /// this text as well.
    /// </summary>
    private const string Privacy = """
        <div class="card"><h1>Privacy policy</h1>
        <p>We keep what you give us to run the service: your name, e-mail address and password (stored only as a salted
        hash), your career profile, the CV document you attach, the videos and thumbnails you upload, your job
        applications, your feedback and the push registration of your device.</p>
        <p>Practice recordings stay on your device unless you upload them. A video CV you register is shown on its
        public page to anyone who has its address, and to the employers whose jobs you apply to.</p>
        <p>We do not sell your data. You can ask us to delete your account and everything stored with it at any time.</p></div>
        """;

    /// <summary>
    /// Plain markup without interpolation, so braces would be literal characters here.
    /// </summary>
    private const string Terms = """
        <div class="card"><h1>Terms and conditions</h1>
        <p>Use Zelvora to prepare for interviews and to present yourself to employers. Upload only recordings and
        documents that are yours and that show no one who has not agreed to it.</p>
        <p>You are responsible for keeping your password safe. We may remove content that breaks these terms.</p>
        <p>The service is provided as it is; we work to keep it available but cannot promise that it never fails.</p></div>
        """;

    /// <summary>
    /// Gives instructions without a download link, so it holds no address or version that has to be
    /// kept current.
    /// </summary>
    private const string Download = """
        <div class="card"><h1>Get the Zelvora app</h1>
        <p>Zelvora runs on your desktop. Install or update it with the package of your distribution, or from the
        project's release page, and sign in with your account.</p>
        <p class="muted">If the app asked you to update, install the newest version and start it again.</p></div>
        """;
}
