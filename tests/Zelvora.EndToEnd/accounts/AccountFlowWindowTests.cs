/*
 * Plays a user's account from registration to sign-out by clicking and typing into elements found
 * by name in the running app. One test ends the app and starts a second one from it, to show that
 * the sign-in outlives the process; the other stays in one run and changes the password before
 * signing out. Both register an address of their own first, so neither depends on the other having
 * run. Steps wait for a text or an element to come or go before the next click, and each run must
 * end with exit code 0.
 */
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Accounts;

/// <summary>
/// A new user in a real window: signs up, signs in, gives the career basics, reaches the dashboard, quits, starts
/// again still signed in, changes the password and signs out. Each screen on the way is kept as a screenshot.
/// </summary>
[Collection(DisplayCollection.Name)]
public class AccountFlowWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    /// <summary>
    /// Differs from Password, so the change made in the settings is a real one.
    /// </summary>
    private const string NewPassword = "correct-horse-battery-9";

    [Fact]
    public void A_new_user_signs_up_signs_in_gives_the_career_basics_and_is_still_signed_in_after_a_restart()
    {
        // The GUID makes the address new in each run, so the registration cannot meet an account
        // left by an earlier one.
        var email = $"zoe.{Guid.NewGuid():N}@example.org";
        using (var first = new DesktopApp(display))
        {
            first.WaitForWindow();
            first.ClickOn("GetStartedButton");
            first.WaitFor("LoginButton");
            // The sign-in button can be found while the loading screen is still up, so that screen
            // has to go before the picture is taken.
            first.WaitGone("AppLoadingScreen");
            first.Screenshot("accounts-sign-in");
            first.ClickOn("ForgotPasswordLink");
            first.TypeInto("ForgotEmail", "someone@example.org");
            first.Screenshot("accounts-forgot-password");
            first.ClickOn("ForgotPasswordScreenBack");

            first.ClickOn("ToSignUpButton");
            first.TypeInto("SignUpName", "Zoe Anders");
            first.TypeInto("SignUpEmail", email);
            first.TypeInto("SignUpPassword", Password);
            first.ClickOn("SignUpTerms");
            first.ClickOn("SignUpButton");
            first.WaitForText("Your account has been created");
            first.Screenshot("accounts-sign-up-accepted");

            first.ClickOn("ToLoginButton");
            // The sign-in form already names the account just made.
            Assert.Equal(email, first.WaitFor("LoginEmail").Text);
            first.TypeInto("LoginPassword", Password);
            first.ClickOn("LoginTerms");
            first.ClickOn("LoginButton");
            // The prompt for the career basics shows that the sign-in went through, and the
            // welcome text that the name given at registration came back with it.
            first.WaitFor("AddProfileBasicData");
            first.WaitForText("Welcome Zoe Anders");
            first.Screenshot("accounts-career-basics");

            first.Pick("ProfileInfo_Category", "Sales & Marketing");
            first.TypeInto("ProfileInfo_City", "Lyon");
            first.Pick("ProfileInfo_Country", "Austria");
            first.ClickOn("SaveBasicInfoButton");
            first.WaitGone("AddProfileBasicData");
            first.WaitFor("DashboardScreen");
            first.Screenshot("accounts-dashboard-after-sign-in");
            // The first run has to be over before the second starts; the exit code shows that it
            // closed in an orderly way.
            Assert.Equal(0, first.Terminate());

            // Built from the first app, whose using block is still open here, so that the second
            // run carries on from what the first one left behind.
            using var second = new DesktopApp(display, first);
            second.WaitForWindow();
            second.WaitFor("DashboardScreen");
            second.WaitForText("Welcome Zoe Anders");
            // Searches all elements and not just the visible ones: a restored user must meet
            // neither the sign-in form nor the prompt for the basics, which were saved in the
            // first run.
            Assert.DoesNotContain(second.Inspect().Elements, e => e.Name == "LoginButton");
            Assert.DoesNotContain(second.Inspect().Elements, e => e.Name == "AddProfileBasicData");
            second.Screenshot("accounts-restored-sign-in");

            Assert.Equal(0, second.Terminate());
        }
    }

    [Fact]
    public void A_signed_in_user_changes_the_password_and_signs_out()
    {
        var email = $"zoe.{Guid.NewGuid():N}@example.org";
        using var app = new DesktopApp(display);
        app.WaitForWindow();
        app.ClickOn("GetStartedButton");
        app.ClickOn("ToSignUpButton");
        app.TypeInto("SignUpName", "Zoe Anders");
        app.TypeInto("SignUpEmail", email);
        app.TypeInto("SignUpPassword", Password);
        app.ClickOn("SignUpTerms");
        app.ClickOn("SignUpButton");
        app.WaitForText("Your account has been created");
        app.ClickOn("ToLoginButton");
        // The sign-in form already names the account just made.
        Assert.Equal(email, app.WaitFor("LoginEmail").Text);
        app.TypeInto("LoginPassword", Password);
        app.ClickOn("LoginTerms");
        app.ClickOn("LoginButton");
        // Here the basics are skipped, not filled in; the prompt must be gone before the
        // dashboard's header can be used.
        app.ClickOn("SkipBasicInfoButton");
        app.WaitGone("AddProfileBasicData");

        OpenSettings(app);
        app.WaitFor("LogoutButton");
        app.Screenshot("accounts-settings");
        app.ClickOn("ResetPasswordButton");
        app.TypeInto("OldPassword", Password);
        app.TypeInto("NewPassword", NewPassword);
        // The form takes the new password twice, and both entries have to be the same.
        app.TypeInto("ConfirmPassword", NewPassword);
        app.Screenshot("accounts-change-password");
        app.ClickOn("ChangePasswordSubmitButton");
        app.WaitForText("Your password has been changed.");
        // The notice of the change is shown in a banner, which is left to go before the back
        // button is clicked.
        app.WaitGone("NotificationBanner", onScreenOnly: true);
        app.ClickOn("ResetPasswordScreenBack");
        // The sign-out button belongs to the settings beneath, so the password screen has to be
        // gone before it is clicked.
        app.WaitGone("ResetPasswordScreen");
        app.ClickOn("LogoutButton");
        // Signing out is proved from both sides: the dashboard leaves and the sign-in form comes
        // back.
        app.WaitGone("DashboardScreen");
        app.WaitFor("LoginButton");
        app.Screenshot("accounts-signed-out");
        Assert.Equal(0, app.Terminate());
    }

    /// <summary>The dashboard header's way into the settings, once the welcome banner over the header has gone.</summary>
    private static void OpenSettings(DesktopApp app)
    {
        app.WaitGone("NotificationBanner", onScreenOnly: true);
        app.ClickOn("DashboardSettingsButton");
    }
}
