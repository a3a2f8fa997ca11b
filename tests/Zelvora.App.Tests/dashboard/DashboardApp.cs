/*
 * Builds a signed-in app for the dashboard tests and offers shortcuts for reading its banner and
 * request log. The constructor resets static state, registers the fake services, creates a user
 * over HTTP, saves the sign-in and only then starts the splash, because the app reads all of this
 * on its way to the menu. It returns once the dashboard's home page is at rest, so tests can click
 * at once. The recording share sheet and fixed platform description at the end stand in for the
 * machine.
 */
using System.Net.Http.Headers;
using System.Text;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.Tests.Splash;
using Zelvora.Contracts;
using Zelvora.Platform.DeepLinks;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.Share;
using Zelvora.Platform.SystemInfo;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>
/// A fresh run of the app that enters the main menu through the splash with a saved e-mail sign-in of a user made
/// on the shared server for the test, optionally with a video CV already uploaded, and lands on the dashboard.
/// The share sheet and the platform's description are recorded or fixed; camera and microphone consent is scripted.
/// </summary>
internal sealed class DashboardApp : IDisposable
{
    public const string Password = "correct horse battery";

    /// <summary>
    /// Host, Shares and Platform have property initialisers, which run before this body, so they
    /// can be used from its first line; Consent and Links are assigned along the way.
    /// </summary>
    private DashboardApp(bool withVideoCv, int width, int height, string? launchLink)
    {
        AccountsApp.NewProcess();
        // These flags are static, so a grant from an earlier test would otherwise carry over.
        HardwareCheck.CameraGranted = HardwareCheck.MicrophoneGranted = false;
        Host.Engine.Screen.Width = width;
        Host.Engine.Screen.Height = height;
        Host.Engine.Services.Set<IShareSheet>(Shares);
        Host.Engine.Services.Set<IPlatformInfo>(Platform);
        Consent = new PresetConsent(true);
        var devices = new FixedDeviceList(new CaptureDevices(1, false), new CaptureDevices(1, false));
        Host.Engine.Services.Set<IPermissions>(new ConsentPermissions(Host.Engine.Preferences, devices, Consent));
        Links = new DeepLinkInbox(Host.Engine.MainThread);
        Host.Engine.Services.Set<IDeepLinks>(Links);
        // Delivered before any scene runs, so the link is already waiting when the app starts, as
        // with a launch from a link.
        if (launchLink != null) Links.Deliver(launchLink);

        // A constructor can't await. Task.Run moves the work to the thread pool, away from any
        // synchronisation context, so blocking on it here doesn't deadlock.
        Login = Task.Run(() => SignUpAsync(withVideoCv)).GetAwaiter().GetResult();
        // Serialising and parsing makes a separate copy, so blanking the saved password leaves
        // Login as the server returned it.
        var saved = RecordJson.Parse<LoginResponseClass>(RecordJson.Serialize(Login));
        saved.data.password = "";
        Host.Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, ZLV_Backend.INTRO_KEY);
        Host.Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, RecordJson.Serialize(saved));
        SplashFixture.StartInMainMenuAfterVersionCheck(Host);
        // All three conditions are needed: the user's details have arrived, the scroll has
        // stopped, and it has stopped on page 2. A click during the scroll could miss its target.
        Host.AdvanceUntil(() => Menu.HoldsUserDetails && Menu.DashboardScrollSnap.IsSettled && Menu.DashboardScrollSnap.currentPage == 2, 10, "the dashboard's home page");
    }

    public static DashboardApp SignedIn(bool withVideoCv = false, int width = 540, int height = 960, string? launchLink = null)
        => new(withVideoCv, width, height, launchLink);

    public AppHost Host { get; } = new();
    public SceneHarness H => Host.Harness;
    public RecordedShares Shares { get; } = new();
    public FixedPlatform Platform { get; } = new();
    public PresetConsent Consent { get; }

    /// <summary>The links that reach the app: the one it starts with, and those a later launch hands over.</summary>
    public DeepLinkInbox Links { get; }
    public LoginResponseClass Login { get; }
    /// <summary>
    /// Throws a named failure in place of a null reference when the menu scene isn't loaded.
    /// </summary>
    public MainMenuManager2 Menu => MainMenuManager2.Instance ?? throw new HarnessFailure("No main menu controller.");

    public string Banner => Menu.NotificationText.Value;

    public int Requests(string label) => Host.LogLines.Count(l => l.StartsWith(label, StringComparison.Ordinal));

    /// <summary>The body of the last request logged under <paramref name="label"/>.</summary>
    public string LastRequest(string label) => Host.LogLines.Last(l => l.StartsWith(label, StringComparison.Ordinal))[label.Length..];

    /// <summary>Runs frames until the banner shows <paramref name="text"/>.</summary>
    public void UntilBanner(string text, double seconds = 5)
        => Host.AdvanceUntil(() => Banner == text && Menu.NotificationAnimator.IsInView, seconds, $"the banner \"{text}\"");

    public void Dispose()
    {
        // Static state is reset while the host still exists, and the host is disposed last.
        AccountsApp.NewProcess();
        Host.Dispose();
    }

    private static async Task<LoginResponseClass> SignUpAsync(bool withVideoCv)
    {
        using var http = new HttpClient { BaseAddress = new Uri(SharedServer.Server.Address) };
        var email = $"dash.{Guid.NewGuid():N}@example.org";
        await PostAsync<RegisterResponseClass>(http, "api/auth/signup", new RegisterRequestClass { name = "Dana Board", email = email, password = Password });
        var login = await PostAsync<LoginResponseClass>(http, "api/auth/login", new LoginRequestClass { email = email, password = Password });
        // The sign-up reply isn't examined on its own; a sign-up that failed shows up here as a
        // sign-in that is refused.
        if (login.result != "true") throw new HarnessFailure("The test user could not sign in: " + login.message);
        if (withVideoCv)
        {
            // The cast wraps at 256, so the content is the values 0 to 255 repeated sixteen times,
            // 4096 bytes in all.
            var video = await UploadAsync(http, login.data.token, "cv_video/", "video/mp4", ".mp4", Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray());
            var thumb = await UploadAsync(http, login.data.token, "cv_thumb/", "image/png", ".png", TinyPng);
            // Both files are uploaded first because the registration refers to them by the names
            // the uploads returned.
            var registered = await PostAsync<Upload_VideoCV_Response>(http, "api/cv/video_cv_firebase",
                new Upload_VideoCV_Request { userid = login.data.id, cv_file = video, cv_cover_img = thumb }, login.data.token);
            if (registered.result != "true") throw new HarnessFailure("The video CV was not registered: " + registered.message);
        }
        return login;
    }

    /// <summary>
    /// The body is parsed whatever the status, so callers have to check the result field
    /// themselves.
    /// </summary>
    private static async Task<T> PostAsync<T>(HttpClient http, string path, object body, string? token = null) where T : class, new()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(RecordJson.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(message);
        return RecordJson.Parse<T>(await reply.Content.ReadAsStringAsync());
    }

    private static async Task<string> UploadAsync(HttpClient http, string token, string folder, string type, string extension, byte[] content)
    {
        // The GUID makes the name unique, so repeated uploads to the shared server don't collide.
        var name = $"2026_Jan_05_09_30_00_{Guid.NewGuid():N}{extension}";
        // Escaping turns the folder's slash into %2F, which keeps folder and file name together as
        // one query value.
        using var message = new HttpRequestMessage(HttpMethod.Post, $"v0/b/zelvora/o?uploadType=media&name={Uri.EscapeDataString(folder + name)}")
        {
            Content = new ByteArrayContent(content),
        };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(message);
        // An upload has no result field to check here, so a failing status throws.
        reply.EnsureSuccessStatusCode();
        // The name is returned without its folder, and that is the form the registration request
        // is given.
        return name;
    }

    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
}

/// <summary>The share sheet at the edge of the machine: what the app handed to it.</summary>
internal sealed class RecordedShares : IShareSheet
{
    /// <summary>
    /// Requests are kept in the order they were shared, so a test can check both their number and
    /// their content.
    /// </summary>
    public List<ShareRequest> Shared { get; } = new();

    public void Share(ShareRequest request) => Shared.Add(request);
}

/// <summary>A machine description fixed for the test, with the spaces and a "+" that the mail link must encode.</summary>
internal sealed class FixedPlatform : IPlatformInfo
{
    public string PlatformName { get; set; } = "Linux";
    /// <summary>
    /// In form-style decoding a bare "+" is read as a space, so "C++" survives only when each one
    /// is escaped as %2B.
    /// </summary>
    public string OperatingSystemDescription { get; set; } = "Debian GNU/Linux 12 (bookworm) C++";
}
