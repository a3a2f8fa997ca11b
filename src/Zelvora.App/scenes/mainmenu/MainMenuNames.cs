/*
 * Holds the object names that the menu's builders give to what they create and that lookups use to
 * find it again. Sharing the constants keeps both sides in step, and the builders import them with
 * a static using. Most values repeat the constant's own name; the back buttons are the exception.
 * As these are compile-time constants, their values are copied into assemblies that use them, so
 * those must be rebuilt after a change.
 */
namespace Zelvora.App.Scenes.MainMenu;

/// <summary>The names of the main menu's account objects, which tests and the inspector find them by.</summary>
public static class MainMenuNames
{
    public const string Canvas = "Canvas";
    public const string MainMenuScreen = "MainMenuScreen";
    public const string WindowManager = "WindowManager";
    public const string DashboardScreen = "DashboardScreen";
    public const string ForgotPasswordScreen = "ForgotPasswordScreen";
    public const string ResetPasswordScreen = "ResetPasswordScreen";
    public const string SettingScreen = "SettingScreen";
    public const string AppLoadingScreen = "AppLoadingScreen";
    /// <summary>
    /// Names the dimmed layer of the career basics prompt, not the card inside it.
    /// </summary>
    public const string AddProfileBasicData = "AddProfileBasicData";

    public const string LoginEmail = "LoginEmail";
    public const string LoginPassword = "LoginPassword";
    public const string LoginTerms = "LoginTerms";
    public const string LoginButton = "LoginButton";
    public const string ForgotPasswordLink = "ForgotPasswordLink";
    public const string ToSignUpButton = "ToSignUpButton";
    public const string FacebookButton = "FacebookButton";
    public const string GoogleButton = "GoogleButton";
    public const string AppleButton = "AppleButton";

    /// <summary>
    /// The sign-up form has e-mail, password and terms entries just as the login form does, so the
    /// prefix keeps their names apart in a lookup.
    /// </summary>
    public const string SignUpName = "SignUpName";
    public const string SignUpEmail = "SignUpEmail";
    public const string SignUpPassword = "SignUpPassword";
    public const string SignUpTerms = "SignUpTerms";
    public const string SignUpButton = "SignUpButton";
    public const string ToLoginButton = "ToLoginButton";

    public const string ForgotEmail = "ForgotEmail";
    public const string ForgotSubmitButton = "ForgotSubmitButton";
    /// <summary>
    /// Back buttons are named after their screen with "Back" added, here ForgotPasswordScreen +
    /// "Back", so searching for the constant's own name finds nothing.
    /// </summary>
    public const string ForgotBackButton = "ForgotPasswordScreenBack";

    public const string OldPassword = "OldPassword";
    public const string NewPassword = "NewPassword";
    public const string ConfirmPassword = "ConfirmPassword";
    public const string ChangePasswordSubmitButton = "ChangePasswordSubmitButton";
    public const string ResetPasswordBackButton = "ResetPasswordScreenBack";

    public const string SettingUserName = "SettingUserName";
    public const string SettingUserEmail = "SettingUserEmail";
    public const string ResetPasswordButton = "ResetPasswordButton";
    public const string LogoutButton = "LogoutButton";
    public const string SettingBackButton = "SettingScreenBack";

    /// <summary>
    /// These five match the names of the UserCareerInfoManager properties that CareerBasicsPrompt
    /// fills with the inputs.
    /// </summary>
    public const string ProfileInfo_Name = "ProfileInfo_Name";
    public const string ProfileInfo_Email = "ProfileInfo_Email";
    public const string ProfileInfo_Category = "ProfileInfo_Category";
    public const string ProfileInfo_City = "ProfileInfo_City";
    public const string ProfileInfo_Country = "ProfileInfo_Country";
    public const string SkipBasicInfoButton = "SkipBasicInfoButton";
    public const string SaveBasicInfoButton = "SaveBasicInfoButton";
}
