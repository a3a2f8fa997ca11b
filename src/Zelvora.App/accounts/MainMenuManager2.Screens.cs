namespace Zelvora.App.Accounts;

/// <summary>
/// Switching the layered account screens. Each operation only shows its target; the template's close controls hide
/// their own screen, so the dashboard stays underneath its overlays.
/// </summary>
public partial class MainMenuManager2
{
    public void OnClickForgotPassword()
    {
        MainMenuScreen.SetActive(false);
        ForgotPasswordScreen.SetActive(true);
        username_InputField_fp.Text = "";
    }

    /// <summary>Leaves the password reset for the sign-in panel it came from.</summary>
    public void OnClickBackFromForgotPassword()
    {
        ForgotPasswordScreen.SetActive(false);
        MainMenuScreen.SetActive(true);
    }

    public void OnClickChangePassword() => ShowResetPasswordScreen();

    public void ShowResetPasswordScreen() => ResetPasswordScreen.SetActive(true);

    public void ResetPasswordScreen_Back() => ForgotPasswordScreen.SetActive(true);

    public void OnClickBackFromResetPasswordScreen() => SettingScreen.SetActive(true);

    public void OnClickBackSettingScreen() => DashboardScreen.SetActive(true);

    /// <summary>Opens the settings, showing who is signed in.</summary>
    public void ShowSettingScreen()
    {
        var user = Refresh_User_Response_Instance.data;
        SettingUserName.Value = user.name;
        SettingUserEmail.Value = user.email;
        SettingScreen.SetActive(true);
    }

    public void OpenSignUpPanel() => WindowManagerInstance.OpenPanel(SignUpPanel);

    public void OpenLoginPanel() => WindowManagerInstance.OpenPanel(LoginPanel);
}
