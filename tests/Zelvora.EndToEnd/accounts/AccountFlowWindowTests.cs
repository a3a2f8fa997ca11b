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
    private const string NewPassword = "correct-horse-battery-9";

    [Fact]
    public void A_new_user_signs_up_signs_in_restarts_signed_in_changes_the_password_and_signs_out()
    {
        var email = $"zoe.{Guid.NewGuid():N}@example.org";
        using (var first = new DesktopApp(display))
        {
            first.WaitForWindow();
            first.ClickOn("GetStartedButton");
            first.WaitFor("LoginButton");
            first.WaitGone("AppLoadingScreen");
            first.Screenshot("accounts-sign-in");

            first.ClickOn("ToSignUpButton");
            first.TypeInto("SignUpName", "Zoe Anders");
            first.TypeInto("SignUpEmail", email);
            first.TypeInto("SignUpPassword", Password);
            first.ClickOn("SignUpTerms");
            first.ClickOn("SignUpButton");
            first.WaitForText("Your account has been created");
            first.Screenshot("accounts-sign-up-accepted");

            first.ClickOn("ToLoginButton");
            first.TypeInto("LoginEmail", email);
            first.TypeInto("LoginPassword", Password);
            first.ClickOn("LoginTerms");
            first.ClickOn("LoginButton");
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
            Assert.Equal(0, first.Terminate());

            using var second = new DesktopApp(display, first);
            second.WaitForWindow();
            second.WaitFor("DashboardScreen");
            second.WaitForText("Welcome Zoe Anders");
            Assert.DoesNotContain(second.Inspect().Elements, e => e.Name == "LoginButton");
            Assert.DoesNotContain(second.Inspect().Elements, e => e.Name == "AddProfileBasicData");
            second.Screenshot("accounts-restored-sign-in");

            OpenSettings(second);
            second.WaitFor("LogoutButton");
            second.Screenshot("accounts-settings");
            second.ClickOn("ResetPasswordButton");
            second.TypeInto("OldPassword", Password);
            second.TypeInto("NewPassword", NewPassword);
            second.TypeInto("ConfirmPassword", NewPassword);
            second.Screenshot("accounts-change-password");
            second.ClickOn("ChangePasswordSubmitButton");
            second.WaitForText("Your password has been changed.");
            second.ClickOn("ResetPasswordScreenBack");
            second.ClickOn("LogoutButton");
            second.WaitFor("LoginButton");
            second.WaitGone("DashboardScreen");

            second.ClickOn("ForgotPasswordLink");
            second.TypeInto("ForgotEmail", email);
            second.Screenshot("accounts-forgot-password");
            Assert.Equal(0, second.Terminate());
        }
    }

    /// <summary>The dashboard's way into the settings; the account half only provides the screen.</summary>
    private static void OpenSettings(DesktopApp app) => app.ClickOn("SettingsButton");
}
