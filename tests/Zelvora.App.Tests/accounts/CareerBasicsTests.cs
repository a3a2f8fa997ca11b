/*
 * Drives the career basics prompt that appears after a new user signs in, against the shared
 * embedded server. Each test signs a fresh user up and in, fills the prompt by clicks and typing,
 * and then looks at the banner, the logged requests and the details held by the menu. Request and
 * reply counts come from log lines that start with the prompt's labels, so a test can show that
 * nothing was sent as well as what was. A new run per test resets the process-wide session state
 * these flows depend on.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Contracts;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class CareerBasicsTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    private int Saves => _app.Requests(UserCareerInfoManager.RequestLabel);

    /// <summary>
    /// Takes the reply count before the click, because the log keeps earlier replies and only a
    /// higher count proves that this save was answered. Waiting for the banner as well lets callers
    /// read its text straight away. It serves refused saves too, since those also log a reply and
    /// raise a banner.
    /// </summary>
    private void Save()
    {
        int replies = _app.Requests(UserCareerInfoManager.ResponseLabel);
        _app.H.Click(SaveBasicInfoButton);
        _app.Host.AdvanceUntil(() => _app.Requests(UserCareerInfoManager.ResponseLabel) > replies && _app.BannerInView, 5, "the save's banner");
    }

    [Fact]
    public void A_new_user_is_asked_and_the_answers_go_out_as_numbers_and_into_the_held_details()
    {
        var email = _app.NewUserSignedIn("Zoë Ångström");
        Assert.True(_app.H.IsShown(AddProfileBasicData));
        // Matches a whole log line, so nothing follows the label: the new user's category is
        // empty. With category 3 the same line ends in "3", as the next sign-in test checks.
        Assert.Contains(UserCareerInfoManager.CheckLogLabel, _app.Host.LogLines);
        Assert.Equal("Zoë Ångström", _app.Prompt.ProfileInfo_Name.Text);
        Assert.Equal(email, _app.Prompt.ProfileInfo_Email.Text);
        Assert.False(ZLV_Backend.DoAskBasicInfo);
        // Kept to show below that a save changes the held details but leaves the cached text as it
        // was.
        var cachedBefore = ZLV_Backend.USER_DATA;

        _app.H.Select(ProfileInfo_Category, 2);
        _app.Fill(ProfileInfo_City, "Lyon");
        _app.H.Select(ProfileInfo_Country, 101);
        Save();

        var id = _app.Menu.login_Response_Instance.data.id;
        // Compares the complete request line, so field order counts too, and the ids must be bare
        // numbers: 2 and 101, not "2" and "101".
        Assert.Contains(_app.Host.LogLines, l => l == UserCareerInfoManager.RequestLabel
            + $"{{\"userid\":{id},\"name\":\"Zoë Ångström\",\"email\":\"{email}\",\"category_id\":2,\"country_id\":101,\"city\":\"Lyon\"}}");
        Assert.Equal("Success", _app.BannerText);
        Assert.False(_app.H.IsShown(AddProfileBasicData));
        var cv = _app.Menu.Refresh_User_Response_Instance.data.cv_details;
        Assert.Equal("2", cv.category_id);
        // Category ids start at 1 while the list starts at 0, so id 2 is found at index 1.
        Assert.Equal(CareerCategories.Names[1], cv.category_name);
        Assert.Equal(CountryList.Find(101)!.nicename, cv.country_name);
        Assert.Equal(("Zoë Ångström", email, "Lyon"), (cv.name, cv.email, cv.city));
        Assert.Equal(cachedBefore, ZLV_Backend.USER_DATA);
    }

    [Fact]
    public void A_user_with_a_category_is_not_asked_at_the_next_sign_in()
    {
        var email = _app.NewUserSignedIn();
        _app.H.Select(ProfileInfo_Category, 3);
        _app.Fill(ProfileInfo_City, "Lyon");
        _app.H.Select(ProfileInfo_Country, 226);
        Save();
        _app.Menu.ShowSettingScreen();
        _app.Host.Advance(3);
        _app.H.Click(LogoutButton);
        _app.Host.Advance(0.5);

        _app.SignIn(email);
        // The first sign-in already logged one details reply in this run, so the second sign-in is
        // answered once the count passes 1.
        _app.Host.AdvanceUntil(() => _app.Requests(MainMenuManager2.UserDetailResponseLabel) > 1, 5, "the details");
        _app.Host.Advance(0.2);

        Assert.Equal("3", _app.Menu.Refresh_User_Response_Instance.data.cv_details.category_id);
        Assert.Contains(UserCareerInfoManager.CheckLogLabel + "3", _app.Host.LogLines);
        Assert.False(_app.H.IsShown(AddProfileBasicData));
        Assert.False(ZLV_Backend.DoAskBasicInfo);
    }

    [Theory]
    [InlineData("", "ann@bc.de", 0, "", 0, "Please Enter Name")]
    [InlineData("Ann", "", 0, "", 0, "Please Enter email")]
    [InlineData("Ann", "ann@b.de", 0, "", 0, "Please Enter valid email")]
    [InlineData("Ann", "ann@bc.de", 0, "", 0, "Please Select Category")]
    [InlineData("Ann", "ann@bc.de", 2, "", 0, "Please Enter City")]
    [InlineData("Ann", "ann@bc.de", 2, "Lyon", 0, "Please Select Country")]
    public void The_checks_run_in_order_keep_the_prompt_open_and_send_nothing(string name, string email, int category, string city, int country, string message)
    {
        _app.NewUserSignedIn();
        _app.Host.Advance(3);
        // Name and email are filled even when the row's text is empty, because the prompt opens
        // with the user's own values and Fill has to clear them. The other fields start empty and
        // are touched only when the row has a value.
        _app.Fill(ProfileInfo_Name, name);
        _app.Fill(ProfileInfo_Email, email);
        if (category > 0) _app.H.Select(ProfileInfo_Category, category);
        if (city.Length > 0) _app.Fill(ProfileInfo_City, city);
        if (country > 0) _app.H.Select(ProfileInfo_Country, country);
        _app.H.Click(SaveBasicInfoButton);
        _app.Host.Advance(0.6);

        Assert.Equal(message, _app.BannerText);
        Assert.True(_app.H.IsShown(AddProfileBasicData));
        Assert.Equal(0, Saves);
    }

    [Fact]
    public void A_refused_save_shows_server_error_not_the_servers_words_and_the_prompt_stays()
    {
        _app.NewUserSignedIn();
        _app.H.Select(ProfileInfo_Category, 2);
        // Longer than any city the server keeps.
        _app.Fill(ProfileInfo_City, new string('x', 120));
        _app.H.Select(ProfileInfo_Country, 101);
        Save();

        Assert.False(_app.Prompt.Update_CV_Profile_ResponseInstance.result);
        // The server did send a reason, yet the banner shows the general error text instead.
        Assert.NotEqual("", _app.Prompt.Update_CV_Profile_ResponseInstance.message);
        Assert.Equal(ExchangeSpec.ServerError, _app.BannerText);
        Assert.True(_app.H.IsShown(AddProfileBasicData));
        // A refused save must not reach the held details, so the category stays empty.
        Assert.Equal("", _app.Menu.Refresh_User_Response_Instance.data.cv_details.category_id);
    }

    [Fact]
    public void Skipping_closes_the_prompt_and_sends_nothing()
    {
        _app.NewUserSignedIn();
        _app.H.Click(SkipBasicInfoButton);

        Assert.False(_app.H.IsShown(AddProfileBasicData));
        Assert.True(_app.H.IsShown(DashboardScreen));
        Assert.Equal(0, Saves);
    }
}
