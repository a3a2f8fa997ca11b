using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Accounts;

public sealed class SignUpTests : IDisposable
{
    private readonly AccountsApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void An_accepted_registration_shows_its_message_for_four_seconds_and_leaves_the_user_signed_out()
    {
        _app.SignUp(AccountsApp.NewEmail());
        var shownAt = _app.H.Engine.Clock.Time;

        Assert.Equal("Your account has been created. Please sign in.", _app.BannerText);
        Assert.False(_app.Busy);
        _app.Host.AdvanceWithoutWaiting(3.5);
        Assert.True(_app.BannerInView, "the banner left before 4 s");
        _app.Host.AdvanceWithoutWaiting(0.9);
        Assert.False(_app.BannerInView, $"the banner was still in view {_app.H.Engine.Clock.Time - shownAt:0.0} s after it came");

        Assert.True(_app.H.IsShown(SignUpButton));
        Assert.False(_app.H.IsShown(DashboardScreen));
        Assert.False(_app.H.Engine.Preferences.Has(ZLV_Backend.MANUAL_LOGIN_KEY));
        Assert.Equal(0, _app.Requests(MainMenuManager2.UserDetailRequestLabel));
        Assert.Equal(462, ZLV_Backend.userID);
    }
}
