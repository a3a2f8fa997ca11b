/*
 * Handles the forgot-password and change-password forms. Each submit method checks its fields,
 * shows the first refusal and stops, or else fills the shared request object, serializes it and
 * starts a coroutine that sends it through Exchange.Json. The coroutine's branches store the reply
 * in a field and, when the server accepts, update the screens or the saved sign-in.
 */
using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    public const string ForgotRequestLabel = "#### FORGOT PASSWORD REQUEST : ";
    public const string ForgotResponseLabel = "#### FORGOT PASSWORD RESPONSE: ";
    public const string ResetRequestLabel = "#### RESET PASSWORD REQUEST : ";
    public const string ResetResponseLabel = "#### RESET PASSWORD RESPONSE: ";
    public const int MinimumPasswordLength = 8;

    public void OnClickForgotPasswordSubmit()
    {
        var email = username_InputField_fp.Text;
        // Emptiness is tested before the format, so an empty field gets its own message; null
        // means the address passed.
        var refusal = email.Length == 0 ? "Email is required"
            : !validateEmail(email) ? "Invalid Email"
            : null;
        if (refusal != null)
        {
            OpenNotification(refusal, 2, BannerTone.Error);
            return;
        }
        // Shown only once the checks have passed, so a refused form never leaves the loading
        // screen up.
        ShowLoadingScreen();
        ForgotPasswordRequestInstance.email = email;
        StartStep(OnClickForgotPasswordSubmitCo(RecordJson.Serialize(ForgotPasswordRequestInstance)), nameof(OnClickForgotPasswordSubmitCo));
    }

    public IEnumerator OnClickForgotPasswordSubmitCo(string Bodyjson)
        => Exchange.Json(this, this, Spec(ZLV_Backend.FORGOT_PASSWORD, ForgotRequestLabel, ForgotResponseLabel), Bodyjson, new ExchangeBranches<ForgotPasswordResponse>
        {
            Store = reply => ForgotPasswordResponseInstance = reply,
            OnTrue = reply =>
            {
                OpenNotification(reply.message, 3);
                ForgotPasswordScreen.SetActive(false);
                // The reset hid the sign-in area on its way in; without it back the screen would be empty.
                MainMenuScreen.SetActive(true);
            },
        });

    public void OnClickResetPasswordSubmitButton()
    {
        var old = OldPass_InputField_rp.Text;
        var fresh = NewPass_InputField_rp.Text;
        var confirm = ConfirmPass_InputField_rp.Text;
        // The first failing rule decides the message: a new password of "short" confirmed as
        // "other" reports the minimum length, not the mismatch. Exactly 8 characters pass.
        var refusal = old.Length == 0 ? "Old Password is required"
            : fresh.Length == 0 ? "New Password is required"
            : confirm.Length == 0 ? "Confirm Password is required"
            : fresh.Length < MinimumPasswordLength ? "Minimum 8 characters are required"
            : confirm != fresh ? "Password Mismatched"
            : null;
        if (refusal != null)
        {
            OpenNotification(refusal, 2, BannerTone.Error);
            return;
        }
        ShowLoadingScreen();
        // The account comes from the stored login reply, not from the form, so a login must have
        // filled login_Response_Instance and its data before this runs.
        ResetPasswordRequestInstance.userid = login_Response_Instance.data.id;
        ResetPasswordRequestInstance.email = login_Response_Instance.data.email;
        ResetPasswordRequestInstance.new_password = fresh;
        ResetPasswordRequestInstance.current_password = old;
        StartStep(ResetPasswordCo(RecordJson.Serialize(ResetPasswordRequestInstance)), nameof(ResetPasswordCo));
    }

    /// <summary>A changed password ends the saved sign-in: the next start asks for the new one.</summary>
    public IEnumerator ResetPasswordCo(string Bodyjson)
        => Exchange.Json(this, this, Spec(ZLV_Backend.CHANGE_PASSWORD, ResetRequestLabel, ResetResponseLabel), Bodyjson, new ExchangeBranches<ResetPasswordResponse>
        {
            Store = reply => ResetPasswordResponseInstance = reply,
            OnTrue = reply =>
            {
                OpenNotification(reply.message, 2);
                // The user stays on the dashboard for now, and its requests still need the token.
                var token = SavedSignIn.Token(Engine);
                // The token is read above, before this delete, and handed back below for the
                // current run only; an empty token is not kept.
                Engine.Preferences.Delete(ZLV_Backend.MANUAL_LOGIN_KEY);
                if (token.Length > 0) SavedSignIn.KeepForThisRun(Engine, token);
                // The fields are cleared only in this success branch, so a change the server
                // refuses does not clear what the user typed here.
                OldPass_InputField_rp.Text = "";
                NewPass_InputField_rp.Text = "";
                ConfirmPass_InputField_rp.Text = "";
            },
        });
}
