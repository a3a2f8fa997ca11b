/*
 * Lets a person with a reset token choose a new password in the browser. Show checks the token
 * from the query and renders the form; the form posts the token and two passwords to the same
 * path, where Submit checks them again and has PasswordResets make the change. A token that isn't
 * found leads to the Expired page, while a correctable mistake leads back to the form with a
 * message.
 */
using Zelvora.Server.Accounts;

namespace Zelvora.Server.Pages;

/// <summary>Where the reset mail's link leads: a form for the new password, served by the server itself.</summary>
internal static class ResetPasswordPage
{
    /// <summary>
    /// Used for both routes in PagesApi and as the form's action, so the three stay in step.
    /// </summary>
    public const string Path = "/reset-password";

    // A token and two passwords; anyone may post here, so nothing larger is read.
    private const int MaxFormBytes = 16 * 1024;

    public static async Task<IResult> Show(HttpContext http, PasswordResets resets, CancellationToken ct)
    {
        var token = http.Request.Query["token"].ToString();
        // A missing token reads as an empty string and takes the same way through FindAsync as an
        // unknown one.
        return await resets.FindAsync(token, ct) is null ? Expired() : Form(token, error: null);
    }

    public static async Task<IResult> Submit(HttpContext http, PasswordResets resets, CancellationToken ct)
    {
        // A request that declares no length passes this test, since comparing null with a number
        // is false; the body limit set below covers that case.
        if (!http.Request.HasFormContentType || http.Request.ContentLength > MaxFormBytes)
        {
            return Expired();
        }

        // The limit has to be set before the body is read. The feature can be absent, or read-only
        // once reading has begun, and is then left alone.
        if (http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = MaxFormBytes;
        }

        var form = await http.Request.ReadFormAsync(ct);
        var token = form["token"].ToString();
        var password = form["password"].ToString();
        var confirm = form["confirm"].ToString();
        // The token is checked before the passwords, so a dead link is reported at once instead of
        // after the typing errors are put right.
        if (await resets.FindAsync(token, ct) is null)
        {
            return Expired();
        }

        // The form's minlength binds only the browser, so the rule is applied again here.
        if (PasswordEndpoints.NewPasswordProblem(password) is { } problem)
        {
            return Form(token, problem);
        }

        if (password != confirm)
        {
            return Form(token, "Password Mismatched");
        }

        bool changed;
        try
        {
            changed = await resets.CompleteAsync(token, password, ct);
        }
        catch (HashingQueueFull)
        {
            // The token goes back into the form, so the visitor can simply submit again.
            return Form(token, "The server is busy. Please try again in a moment.");
        }

        // CompleteAsync can still answer false although FindAsync found the token a moment ago;
        // the visitor then sees the expired page.
        return changed
            ? HtmlPage.Render("Password changed", "<div class=\"card\"><h1 id=\"done\">Your password has been changed</h1>" +
                "<p>You can now sign in to the Zelvora app with your new password.</p></div>")
            : Expired();
    }

    /// <summary>
    /// Carries the token on in a hidden field and leaves both password boxes empty, even after an
    /// error. Any error message makes the status 400, the busy message included.
    /// </summary>
    private static IResult Form(string token, string? error)
    {
        var message = error is null ? "" : $"<p class=\"error\" id=\"error\">{HtmlPage.Encode(error)}</p>";
        return HtmlPage.Render("Choose a new password",
            "<div class=\"card\"><h1>Choose a new password</h1>" + message +
            $"<form method=\"post\" action=\"{Path}\">" +
            $"<input type=\"hidden\" name=\"token\" value=\"{HtmlPage.Encode(token)}\">" +
            "<label for=\"password\">New password</label>" +
            "<input type=\"password\" id=\"password\" name=\"password\" minlength=\"8\" required autocomplete=\"new-password\">" +
            "<label for=\"confirm\">Confirm new password</label>" +
            "<input type=\"password\" id=\"confirm\" name=\"confirm\" minlength=\"8\" required autocomplete=\"new-password\">" +
            "<button type=\"submit\" id=\"submit\">Change password</button></form>" +
            "<p class=\"muted\">At least 8 characters.</p></div>",
            error is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// Answers 410 Gone for a token that isn't found and also for a post that is too large or not a
    /// form.
    /// </summary>
    private static IResult Expired() => HtmlPage.Render("Link expired",
        "<div class=\"card\"><h1 id=\"expired\">This link has expired</h1>" +
        "<p>Reset links work once and only for a short while. Ask for a new one from the sign-in screen of the app.</p></div>",
        StatusCodes.Status410Gone);
}
