using System.Net;
using System.Text.RegularExpressions;

namespace Zelvora.Testing;

/// <summary>
/// Does in plain HTTP what a person does in a browser on the server's test identity provider page: opens the
/// authorize address, submits the form of the identity they pick (or type), and follows the provider's redirect
/// back to wherever it points, the app's loopback listener included. Returns that final address.
/// </summary>
public static partial class TestProviderBrowser
{
    public static async Task<Uri> SignInAsync(string authorizeUrl, string name, string email, bool followRedirect = true)
    {
        using var handler = new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var page = await http.GetStringAsync(authorizeUrl);
        var typed = Regex.Match(page, "<form method=\"post\" id=\"typed\">(?<form>.*?)</form>", RegexOptions.Singleline);
        if (!typed.Success)
        {
            throw new InvalidOperationException("The provider's page has no form to type an identity into: " + page[..Math.Min(page.Length, 400)]);
        }

        var fields = HiddenField().Matches(typed.Groups["form"].Value)
            .Select(m => new KeyValuePair<string, string>(WebUtility.HtmlDecode(m.Groups["name"].Value), WebUtility.HtmlDecode(m.Groups["value"].Value)))
            .Append(new("test_identity_name", name))
            .Append(new("test_identity_email", email))
            .ToList();
        using var posted = await http.PostAsync(authorizeUrl.Split('?')[0], new FormUrlEncodedContent(fields));
        if (posted.StatusCode == HttpStatusCode.OK && PostedBack().Match(await posted.Content.ReadAsStringAsync()) is { Success: true } post)
        {
            // A form_post answer: the page a browser submits at once to the app's redirect address.
            var action = new Uri(WebUtility.HtmlDecode(post.Groups["action"].Value));
            var back = HiddenField().Matches(post.Groups["form"].Value)
                .Select(m => new KeyValuePair<string, string>(WebUtility.HtmlDecode(m.Groups["name"].Value), WebUtility.HtmlDecode(m.Groups["value"].Value)))
                .ToList();
            if (followRedirect)
            {
                using var _ = await http.PostAsync(action, new FormUrlEncodedContent(back));
            }

            return new Uri(action, "?" + string.Join("&", back.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))));
        }

        if (posted.StatusCode != HttpStatusCode.Redirect && posted.StatusCode != HttpStatusCode.Found && posted.StatusCode != HttpStatusCode.SeeOther)
        {
            throw new InvalidOperationException($"The provider answered the chosen identity with {(int)posted.StatusCode}: {await posted.Content.ReadAsStringAsync()}");
        }

        var target = posted.Headers.Location ?? throw new InvalidOperationException("The provider's redirect names no address.");
        if (followRedirect)
        {
            // The app's listener answers the browser with a page of its own; reaching it is what the browser does next.
            using var _ = await http.GetAsync(target);
        }

        return target;
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"(?<name>[^\"]*)\" value=\"(?<value>[^\"]*)\"\\s*/?>")]
    private static partial Regex HiddenField();

    [GeneratedRegex("<form[^>]*method=\"post\"[^>]*action=\"(?<action>[^\"]+)\"[^>]*>(?<form>.*?)</form>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex PostedBack();


}
