/*
 * Tests keyboard focus, form submission, modal blocking and the back key on a small sign-in form.
 * SignIn builds the form with one hidden and one disabled button among the usable controls, plus a
 * closed modal, and writes clicks and submissions to Log in the order they happen. Tests send keys
 * and clicks through the harness, then compare Log and the name of the focused control. Focus
 * rules are applied as frames run, so a change made in code needs a Frame before it is checked.
 */
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class FocusTests
{
    private sealed class SignIn
    {
        public readonly SceneHarness H = new();
        public readonly List<string> Log = new();
        public InputField Email = null!, Password = null!;
        public Button Login = null!, Forgot = null!;
        public Toggle Terms = null!;
        public ModalWindow Exit = null!;

        public SignIn()
        {
            H.Start(scene =>
            {
                var root = Widgets.Canvas(scene).Owner;
                var col = Widgets.Column(root, "SignIn");
                col.Owner.GetComponent<UIElement>()!.At(48, 48, 984, 0);
                Email = Widgets.InputField(col.Owner, "Email", "E-mail", "", ContentType.Email);
                var hidden = Widgets.Button(col.Owner, "Hidden", "Hidden");
                // Hidden and, further down, the disabled Forgot sit between usable controls so
                // that the Tab test shows both being skipped.
                hidden.Owner.SetActive(false);
                Password = Widgets.InputField(col.Owner, "Password", "Password", "", ContentType.Password);
                Terms = Widgets.Toggle(col.Owner, "Terms", "I accept the terms");
                Forgot = Widgets.Button(col.Owner, "Forgot", "Forgot password", ButtonStyle.Plain);
                Forgot.Interactable = false;
                Login = Widgets.Button(col.Owner, "Login", "Log in");
                Login.Clicked += () => Log.Add($"login {Email.Text}/{Password.Text}");
                // Enter in the password field raises Submitted first and then clicks this button,
                // which is the order the submit test expects in Log.
                Password.SubmitButton = Login;
                Password.Submitted += t => Log.Add("submitted");

                Exit = Widgets.Modal(root, "ExitScreen", "Leave Zelvora?", "You can come back at any time.");
                Widgets.ModalButton(Exit, "Stay", "Stay", ButtonStyle.Secondary).Clicked += () => Exit.Close();
                Widgets.ModalButton(Exit, "Quit", "Quit").Clicked += () => Log.Add("quit");
            });
        }

        public string? FocusedName => H.Ui.Focused?.Owner.Name;
    }

    [Fact]
    public void Tab_walks_usable_controls_in_tree_order_and_shift_tab_goes_back_around()
    {
        var s = new SignIn();
        var order = new List<string?>();
        // Four controls are usable, so the fifth Tab comes back around to Email.
        for (int i = 0; i < 5; i++)
        {
            s.H.PressKey(Key.Tab);
            order.Add(s.FocusedName);
        }
        Assert.Equal(new[] { "Email", "Password", "Terms", "Login", "Email" }, order);
        s.H.PressKey(Key.Tab, Key.LeftShift);
        Assert.Equal("Login", s.FocusedName);
        Assert.True(s.Login.FocusedByKeyboard);
    }

    [Fact]
    public void Enter_in_the_last_field_submits_the_form_and_space_toggles()
    {
        var s = new SignIn();
        s.H.TypeInto("Email", "ada@example.org");
        s.H.PressKey(Key.Tab);
        s.H.Type("pw");
        s.H.PressKey(Key.Tab);
        s.H.PressKey(Key.Space);
        Assert.True(s.Terms.IsOn);
        // Terms has focus after the toggle; Shift+Tab returns to Password, the field that has the
        // submit button.
        s.H.PressKey(Key.Tab, Key.LeftShift);
        s.H.PressKey(Key.Enter);
        Assert.Equal(new[] { "submitted", "login ada@example.org/pw" }, s.Log);
    }

    [Fact]
    public void Focus_leaves_a_control_that_is_hidden_or_disabled()
    {
        var s = new SignIn();
        s.H.Click("Login");
        Assert.Equal("Login", s.FocusedName);
        s.Login.Interactable = false;
        s.H.Frame();
        Assert.Null(s.FocusedName);
        s.H.PressKey(Key.Enter);
        // The one entry comes from the click at the start; with the focus gone, Enter adds no
        // second login.
        Assert.Single(s.Log);
    }

    [Fact]
    public void An_open_modal_dims_and_blocks_what_is_behind_and_keeps_tab_inside()
    {
        var s = new SignIn();
        s.H.Click("Login");
        s.Exit.Open();
        s.H.Frame();
        // Login had focus when the modal opened, so this Enter would log a second "login /" if
        // focus stayed behind the modal.
        s.H.PressKey(Key.Enter);
        Assert.Equal(new[] { "login /" }, s.Log);
        s.Log.Clear();
        Assert.True(s.H.IsShown("ExitScreen"));
        Assert.Equal(Theme.Dim, s.Exit.Backdrop);
        // The modal fills the whole 1080 × 1920 canvas, so a click at Login's position lands on
        // it.
        Assert.Equal(new Engine.Rendering.Rect(0, 0, 1080, 1920), s.Exit.Rect);

        s.H.ClickAt(s.Login.Rect.Center());
        Assert.Empty(s.Log);

        var seen = new HashSet<string?>();
        // Four Tabs over two buttons go around more than once, so focus escaping to the form at
        // either end would add a third name to the set.
        for (int i = 0; i < 4; i++)
        {
            s.H.PressKey(Key.Tab);
            seen.Add(s.FocusedName);
        }
        Assert.Equal(new HashSet<string?> { "Stay", "Quit" }, seen);

        s.H.Click("Stay");
        Assert.False(s.Exit.IsOpen);
        Assert.False(s.H.IsShown("ExitScreen"));
        s.H.Click("Login");
        // Log was cleared while the modal was open and stayed empty, so this single entry is the
        // click made after closing it.
        Assert.Single(s.Log);
    }

    [Fact]
    public void The_back_key_is_escape_or_the_mouse_back_button_on_release()
    {
        var s = new SignIn();
        s.H.Input.PressKey(Key.Escape);
        s.H.Frame();
        Assert.False(s.H.Input.BackReleased);
        s.H.Input.ReleaseKey(Key.Escape);
        s.H.Frame();
        Assert.True(s.H.Input.BackReleased);
        // The release is reported for one frame only; one more frame with no input clears it.
        s.H.Frame();
        Assert.False(s.H.Input.BackReleased);

        s.H.Input.PressButton(PointerButton.Back);
        s.H.Frame();
        s.H.Input.ReleaseButton(PointerButton.Back);
        s.H.Frame();
        Assert.True(s.H.Input.BackReleased);
        Assert.True(s.H.Input.WasButtonReleased(PointerButton.Back));
    }
}
