/*
 * Checks how the notification banner looks and where it rests. The first test brings up a banner
 * through real sign-in and sign-up actions, then compares its tone, border and icon with what the
 * outcome calls for. The second opens a long message on the dashboard and checks that the header
 * stays uncovered and usable. Each test builds and disposes its own app.
 */
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Dashboard;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Core;

public sealed class BannerLookTests
{
    public static TheoryData<string, BannerTone> Outcomes => new()
    {
        // what the user does, how the banner must look
        { "signs in with an address that is not one", BannerTone.Error },
        { "signs in with the wrong password", BannerTone.Error },
        { "signs up with a new address", BannerTone.Notice },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_error_banner_looks_like_an_error_and_news_like_news(string action, BannerTone tone)
    {
        using var app = new AccountsApp();
        switch (action)
        {
            case "signs in with an address that is not one":
                app.SignIn("not an address");
                break;
            case "signs in with the wrong password":
                var email = AccountsApp.NewEmail();
                app.SignUp(email);
                // The sign-up's own notice stays for four seconds. Without this pause the wait
                // below would be met by that notice, and its tone would be read instead of the
                // error's.
                app.Host.AdvanceWithoutWaiting(5);
                app.SignIn(email, "wrong-password-1");
                break;
            default:
                app.SignUp(AccountsApp.NewEmail());
                break;
        }
        app.Host.AdvanceUntil(() => app.BannerInView, 5, "the banner");

        var animator = app.Menu.NotificationAnimator;
        var card = animator.Owner.GetComponent<Panel>()!;
        var icon = animator.Owner.Find(Widgets.BannerIconName)!.GetComponent<Icon>()!;
        Assert.Equal(tone, animator.Tone);
        // One flag decides border, icon shape and icon colour, so an error differs in shape as
        // well as in colour.
        bool error = tone == BannerTone.Error;
        Assert.Equal(error ? Theme.Red : Theme.Teal, card.BorderColor);
        Assert.Equal(error ? Icons.Alert : Icons.CheckCircle, icon.Shape);
        Assert.Equal(error ? Theme.Red : Theme.Teal, icon.Color);
    }

    [Fact]
    public void The_banner_rests_below_the_header_and_its_controls_stay_in_reach()
    {
        using var app = DashboardApp.SignedIn();
        // Long enough to wrap onto a second line, so the position is checked with a taller banner
        // than a short message gives.
        app.Menu.OpenNotification("A message long enough to fill the banner's width and run onto a second line of it.", 3);
        app.Host.AdvanceUntil(() => app.Menu.NotificationAnimator.IsInView, 2, "the banner");

        var banner = app.Menu.NotificationAnimator.Owner.GetComponent<UIElement>()!;
        var header = app.H.Get<UIElement>(DashboardNames.Header);
        // Y grows downwards, so the banner's top edge must be at or beyond the header's bottom
        // edge.
        Assert.True(banner.Rect.Y >= header.Rect.Bottom, $"the banner at {banner.Rect} lies over the header {header.Rect}");
        // Clicked while the banner is up: the settings screen opens only if the banner does not
        // take the click.
        app.H.Click(DashboardNames.SettingsButton);
        Assert.True(app.H.IsShown(SettingScreen));
    }
}
