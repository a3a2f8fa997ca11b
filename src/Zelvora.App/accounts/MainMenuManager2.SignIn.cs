using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    public const string TermsMessageLogin = "Please agree to the terms and conditions";
    public const string TermsMessageSignUp = "Please agree to the terms and condition";

    public const string LoginRequestLabel = "#### LOGIN REQUEST : ";
    public const string LoginResponseLabel = "#### LOGIN RESPONSE: ";
    public const string RegisterRequestLabel = "#### REGISTRATION REQUEST : ";
    public const string RegisterResponseLabel = "#### REGISTRATION Response: ";

    public void OnClickLoginButton()
    {
        var email = username_InputField_login.Text;
        var password = password_InputField_login.Text;
        var refusal = !TermsConditionToogleLogin.IsOn ? TermsMessageLogin
            : email.Length == 0 ? "Email is required"
            : !validateEmail(email) ? "Invalid Email"
            : password.Length == 0 ? "Password is required"
            : null;
        if (refusal != null)
        {
            OpenNotification(refusal, 2, BannerTone.Error);
            return;
        }
        ShowLoadingScreen();
        login_Request_Instance.email = email;
        login_Request_Instance.password = password;
        StartStep(LoginRequestCo(RecordJson.Serialize(login_Request_Instance)), nameof(LoginRequestCo));
    }

    public IEnumerator LoginRequestCo(string Bodyjson)
        => Exchange.Json(this, this, Spec(ZLV_Backend.LOGIN, LoginRequestLabel, LoginResponseLabel), Bodyjson, new ExchangeBranches<LoginResponseClass>
        {
            Store = reply => login_Response_Instance = reply,
            OnTrue = SignedIn,
        });

    private void SignedIn(LoginResponseClass reply)
    {
        if (!DecimalId.TryRead(reply.data.id, out var id))
        {
            Engine.Log.Warning(LoginResponseLabel + "the user id is not a decimal integer; not signed in");
            OpenNotification(ExchangeSpec.ServerError, 2, BannerTone.Error);
            return;
        }
        OpenNotification(reply.message, 2);
        DashboardScreen.SetActive(true);
        // The button may still be hidden from a social sign-in earlier in this scene.
        ResetPasswordButton.Owner.SetActive(true);
        ZLV_Backend.userID = id;
        // Saved before the details are asked for: that request carries the bearer token kept with the saved sign-in.
        login_Response_Instance.data.password = "";
        Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, RecordJson.Serialize(login_Response_Instance));
        Engine.Preferences.Flush();
        GetUserDetails(reply.data.id);
        // Whoever uses the screen after a sign-out must not find the password waiting in the field.
        password_InputField_login.Text = "";
    }

    public void OnClickSignUpButton()
    {
        var name = name_InputField.Text;
        var email = email_InputField.Text;
        var password = password_InputField.Text;
        var refusal = name.Length == 0 ? "Name is required"
            : email.Length == 0 ? "Email is required"
            : !validateEmail(email) ? "Invalid Email"
            : password.Length == 0 ? "Password is required"
            : !TermsConditionToogle.IsOn ? TermsMessageSignUp
            // The server refuses shorter passwords too; checked here so the user is told before anything is sent.
            : password.Length < MinimumPasswordLength ? "Minimum 8 characters are required"
            : null;
        if (refusal != null)
        {
            OpenNotification(refusal, 2, BannerTone.Error);
            return;
        }
        ShowLoadingScreen();
        register_Request_Instance.name = name;
        register_Request_Instance.email = email.Replace(" ", "", StringComparison.Ordinal);
        register_Request_Instance.password = password;
        StartStep(RegisterRequestCo(RecordJson.Serialize(register_Request_Instance)), nameof(RegisterRequestCo));
    }

    /// <summary>A registration only creates the account: the user signs in next, on the same screen.</summary>
    public IEnumerator RegisterRequestCo(string Bodyjson)
        => Exchange.Json(this, this, Spec(ZLV_Backend.SINGUP, RegisterRequestLabel, RegisterResponseLabel), Bodyjson, new ExchangeBranches<RegisterResponseClass>
        {
            Store = reply => register_Response_Instance = reply,
            OnTrue = reply =>
            {
                OpenNotification(reply.message, 4);
                // The sign-in form is the next stop: it names the account just made, not whatever was typed there before.
                username_InputField_login.Text = register_Request_Instance.email;
            },
        });

    // Built at each start: the endpoint is read then, not when the class was first touched.
    private static ExchangeSpec Spec(string url, string requestLabel, string replyLabel)
        => new() { Url = url, RequestLabel = requestLabel, ReplyLabel = replyLabel };
}
