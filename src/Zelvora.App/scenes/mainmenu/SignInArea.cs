/*
 * Builds the signed-out view: a brand block at the top and, below it, a panel manager that
 * switches between a sign-in and a sign-up card. Build creates both panels, registers them, opens
 * sign-in and leaves the whole screen inactive. The two panel builders subscribe the manager's
 * handlers to buttons and store the input fields and terms toggles in the manager. A link at the
 * foot of each card leads to the other panel.
 */
using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Scenes.MainMenu;

/// <summary>The sign-in area: the brand above a panel manager holding the sign-in and sign-up panels.</summary>
internal static class SignInArea
{
    /// <summary>
    /// Used twice, as the height of the brand block and as the top inset of the panels, so the two
    /// stay flush when it changes.
    /// </summary>
    public const float BrandHeight = 560;
    public const string TermsLabel = "I agree to the terms and conditions";

    public static void Build(SceneObject root, MainMenuManager2 manager)
    {
        var screen = Widgets.Panel(root, MainMenuScreen, Theme.OffWhite);
        BuildBrand(screen.Owner);
        var panels = Widgets.PanelManager(screen.Owner, WindowManager);
        // Fills the screen from 560 units down to the bottom edge, leaving the brand block
        // uncovered.
        panels.Owner.GetComponent<UIElement>()!.Stretch(0, BrandHeight, 0, 0);
        BuildLogin(Widgets.Container(panels.Owner, MainMenuManager2.LoginPanel).Owner, manager);
        BuildSignUp(Widgets.Container(panels.Owner, MainMenuManager2.SignUpPanel).Owner, manager);
        // Both containers have to exist before this call, which takes in the children present, and
        // the call has to precede OpenPanel, which picks a panel by its name.
        panels.AddChildren();
        panels.OpenPanel(MainMenuManager2.LoginPanel);

        // Shown by the restore when nobody is signed in; a restored sign-in goes straight to the dashboard.
        screen.Owner.SetActive(false);
        manager.MainMenuScreen = screen.Owner;
        manager.WindowManagerInstance = panels;
    }

    /// <summary>
    /// Places everything by fixed offsets from the top of the block: the mark spans 112 to 272, the
    /// name 304 to 416 and the tagline 424 to 488, which leaves 72 of the 560 units free below. A
    /// taller element needs the offsets after it moved by hand.
    /// </summary>
    private static void BuildBrand(SceneObject screen)
    {
        var brand = Widgets.Panel(screen, "Brand", Theme.Navy);
        brand.TopStretch(0, BrandHeight);
        var mark = Widgets.Image(brand.Owner, "BrandMark", Theme.Teal, 160, 160);
        // Half of the 160 unit side, which turns the square into a circle; the dot does the same
        // with 24 of 48.
        mark.CornerRadius = 80;
        mark.Place(new Vector2(0.5f, 0), 0, 112, 160, 160);
        var dot = Widgets.Image(mark.Owner, "BrandMarkDot", Theme.Amber, 48, 48);
        dot.CornerRadius = 24;
        dot.Place(new Vector2(0.5f, 0.5f), 0, 0, 48, 48);
        Widgets.Text(brand.Owner, "BrandName", "Zelvora", Theme.Countdown, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), 0, 304, ScreenFrame.CardWidth, 112);
        Widgets.Text(brand.Owner, "BrandTagline", "Practise the interview before it counts", Theme.Body, Theme.Line, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), 0, 424, ScreenFrame.CardWidth, 64);
    }

    private static void BuildLogin(SceneObject panel, MainMenuManager2 manager)
    {
        // One margin is enough here, since the panel itself already starts below the brand block.
        var card = ScreenFrame.Card(panel, "LoginCard", Theme.Margin);
        ScreenFrame.Heading(card, "LoginTitle", "Sign in");
        var email = Widgets.InputField(card, LoginEmail, "E-mail", "you@example.com", ContentType.Email);
        var password = Widgets.InputField(card, LoginPassword, "Password", "Your password", ContentType.Password);
        var forgot = ScreenFrame.Link(card, ForgotPasswordLink, "Forgot password?", TextAlign.Right);
        forgot.Clicked += manager.OnClickForgotPassword;
        var terms = Terms(card, LoginTerms);
        var signIn = Widgets.Button(card, LoginButton, "Sign in");
        signIn.Clicked += manager.OnClickLoginButton;
        // Submitting from either field goes through the sign-in button, so keyboard and click
        // share one handler.
        email.SubmitButton = signIn;
        password.SubmitButton = signIn;

        var or = Widgets.Text(card, "SocialCaption", "or continue with", Theme.Caption, Theme.Slate, TextAlign.Center);
        or.Size = new Vector2(ScreenFrame.CardWidth, Theme.Grid * 6);
        var social = Widgets.Row(card, "SocialButtons", Theme.ButtonHeight);
        Widgets.Button(social.Owner, FacebookButton, "Facebook", ButtonStyle.Secondary).Clicked += manager.LoginUsingFacebook;
        Widgets.Button(social.Owner, GoogleButton, "Google", ButtonStyle.Secondary).Clicked += manager.LoginUsingGoogle;
        var apple = Widgets.Button(social.Owner, AppleButton, "Apple", ButtonStyle.Secondary);
        apple.Clicked += manager.LoginUsingApple;
        ScreenFrame.Link(card, ToSignUpButton, "New to Zelvora? Create an account").Clicked += manager.OpenSignUpPanel;

        manager.username_InputField_login = email;
        manager.password_InputField_login = password;
        manager.TermsConditionToogleLogin = terms;
        // Apple's is the one provider button the manager keeps a reference to; the other two are
        // wired and let go.
        manager.AppleLoginButton = apple;
    }

    private static void BuildSignUp(SceneObject panel, MainMenuManager2 manager)
    {
        var card = ScreenFrame.Card(panel, "SignUpCard", Theme.Margin);
        ScreenFrame.Heading(card, "SignUpTitle", "Create your account");
        var name = Widgets.InputField(card, SignUpName, "Name", "Your full name");
        var email = Widgets.InputField(card, SignUpEmail, "E-mail", "you@example.com", ContentType.Email);
        var password = Widgets.InputField(card, SignUpPassword, "Password", "Choose a password", ContentType.Password);
        var terms = Terms(card, SignUpTerms);
        var signUp = Widgets.Button(card, SignUpButton, "Sign up");
        signUp.Clicked += manager.OnClickSignUpButton;
        foreach (var field in new[] { name, email, password }) field.SubmitButton = signUp;
        ScreenFrame.Link(card, ToLoginButton, "Already have an account? Sign in").Clicked += manager.OpenLoginPanel;

        manager.name_InputField = name;
        manager.email_InputField = email;
        manager.password_InputField = password;
        manager.TermsConditionToogle = terms;
    }

    /// <summary>
    /// Each panel gets its own toggle under its own name, so agreeing on one does not tick the
    /// other. The label must exist by the time its font size is set.
    /// </summary>
    private static Toggle Terms(SceneObject card, string name)
    {
        var toggle = Widgets.Toggle(card, name, TermsLabel);
        toggle.LabelText!.FontSize = Theme.Caption;
        return toggle;
    }
}
