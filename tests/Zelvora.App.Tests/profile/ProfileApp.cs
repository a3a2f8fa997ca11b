using System.Net.Http.Headers;
using System.Text;
using Zelvora.App.Profile;
using Zelvora.App.Tests.Dashboard;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Testing;
using static Zelvora.App.Scenes.MainMenu.Profile.ProfileNames;

namespace Zelvora.App.Tests.Profile;

/// <summary>A signed-in user on the dashboard with the profile controller at hand, and the server's own view of the profile.</summary>
internal sealed class ProfileApp : IDisposable
{
    private static readonly HttpClient Http = new();

    private ProfileApp(bool withVideoCv) => App = DashboardApp.SignedIn(withVideoCv, 1080, 1920);

    public static ProfileApp SignedIn(bool withVideoCv = false) => new(withVideoCv);

    public DashboardApp App { get; }
    public SceneHarness H => App.H;
    public ProfileManager Profile => ProfileManager.Instance ?? throw new HarnessFailure("No profile controller.");
    public Refresh_User_Response_data_cv_details Cv => App.Menu.Refresh_User_Response_Instance.data.cv_details;

    /// <summary>The names of the last save's fields, in order.</summary>
    public string Fields => string.Join(" ", Profile.UploadForm!.Parts.Select(p => p.Name));

    public string Field(string name) => Profile.UploadForm!.Parts.Single(p => p.Name == name).Value;

    public void OpenEditor()
    {
        Profile.OpenProfileScreen();
        App.Host.Advance(0.1);
        H.Click(EditProfileButton);
        // The toggle rule is connected 0.2 s after the editor opens.
        App.Host.Advance(0.3);
    }

    /// <summary>Saves with <paramref name="button"/> and waits for the reply's banner.</summary>
    public void Save(string button, string banner = ProfileManager.Saved)
    {
        int replies = App.Requests(ProfileManager.UploadResponseLabel);
        H.Click(button);
        App.Host.AdvanceUntil(() => App.Requests(ProfileManager.UploadResponseLabel) > replies, 10, "the save's reply");
        App.UntilBanner(banner);
    }

    /// <summary>The profile as the server now holds it.</summary>
    public Refresh_User_Response_data_cv_details OnServer()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, SharedServer.Server.ApiBase + "auth/refresh_user")
        {
            Content = new StringContent(RecordJson.Serialize(new Refresh_User_Request { userid = App.Login.data.id }), Encoding.UTF8, "application/json"),
        };
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", App.Login.data.token);
        using var reply = Http.Send(message);
        return RecordJson.Parse<Refresh_User_Response>(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult()).data.cv_details;
    }

    /// <summary>Posts a career form straight to the server, as the video CV form does.</summary>
    public void PostCareerForm(params (string Name, string Value)[] fields)
    {
        var all = new List<KeyValuePair<string, string>> { new(CareerFormFields.userid, App.Login.data.id) };
        all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var message = new HttpRequestMessage(HttpMethod.Post, SharedServer.Server.ApiBase + "cv/video_cv_upload") { Content = new FormUrlEncodedContent(all) };
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", App.Login.data.token);
        using var reply = Http.Send(message);
        var text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!text.Contains("\"result\":\"true\"", StringComparison.Ordinal)) throw new HarnessFailure("The career form was refused: " + text);
    }

    public void Dispose() => App.Dispose();
}
