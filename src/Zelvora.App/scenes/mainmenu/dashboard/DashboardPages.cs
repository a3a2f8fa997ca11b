/*
 * Fills the five dashboard pages with cards and connects their buttons to the manager or, for
 * profile and videos, to other managers looked up at click time. Build goes through the pages by
 * their index in DashboardNames.Pages and gets a scrolling column for each. Cards come from
 * DashboardLayers, and most buttons go through the small Action helper. Along the way the welcome
 * heading, the comment field and the sent note are stored in the manager for later updates.
 */
using System.Numerics;
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>What each dashboard page shows, in page order: jobs, practice, home, feedback, more.</summary>
internal static class DashboardPages
{
    public const float CommentHeight = 360;

    public static void Build(ScrollSnap pages, MainMenuManager2 manager)
    {
        // The indexes 0 to 4 in this method are positions in Pages; reordering that table without
        // changing them would put these cards on the wrong page.
        var jobs = Page(pages, 0);
        Action(DashboardLayers.Card(jobs, "FindJobCard", "Find your next job",
            "Search the job board by country, type of work, city and skills, and apply with your video CV."),
            OpenJobSearchButton, "Search jobs", manager.OpenJobSearchScreen, icon: Icons.Search);
        DashboardLayers.Card(jobs, "ApplyTipCard", "Stand out", "Employers see and hear you: jobs you apply to receive your video CV link with your application.");

        var practice = Page(pages, 1);
        Action(DashboardLayers.Card(practice, "CatalogueCard", "Practise an interview", "Interviews for every kind of work, from the catalogue."),
            PracticeInterviewButton, "Start practising", manager.OnClickPracticeInterview, icon: Icons.Video);
        Action(DashboardLayers.Card(practice, "OwnInterviewCard", "Your own interviews", "The interviews you put together yourself."),
            PracticeOwnInterviewButton, "Practise my interviews", manager.OnClickPracticeOwnInterview, ButtonStyle.Secondary);
        Action(DashboardLayers.Card(practice, "ShareCatalogueCard", "Share an interview", "Send a friend a link to an interview from the catalogue."),
            ShareInterviewButton, "Choose an interview", manager.GetInterviewCetagories, ButtonStyle.Secondary);

        var home = Page(pages, 2);
        var welcome = DashboardLayers.Card(home, "WelcomeCard", "Welcome to Zelvora", "Practise on camera, create your video CV and apply to jobs.");
        // The card builder names its heading by adding "Heading" to the card's name, which is why
        // it can be found as "WelcomeCardHeading". Renaming the card breaks this lookup.
        manager.DashboardWelcomeText = welcome.Find("WelcomeCardHeading")!.GetComponent<Text>()!;
        // The rename has to come after the lookup above, which still uses the builder's name.
        manager.DashboardWelcomeText.Owner.Name = WelcomeText;
        var videoCv = DashboardLayers.Card(home, "VideoCvCard", "Your video CV", "Three questions, one take: let employers meet you before the interview.");
        Action(videoCv, CreateVideoCvButton, "Create video CV", manager.OnClickCreateVideoCV, icon: Icons.Camera);
        Action(videoCv, ShareVideoCvButton, "Share my video CV", manager.ShareUploadedVideoCV, ButtonStyle.Secondary, Icons.Share);
        // The lambda reads Instance when the button is clicked, so the profile manager need not
        // exist while the page is built. If there is none at the click, nothing happens.
        Action(DashboardLayers.Card(home, "ProfileCard", "Your profile", "Your career details, availability and the link to your video CV."),
            OpenProfileButton, "View profile", () => Zelvora.App.Profile.ProfileManager.Instance?.OpenProfileScreen(), ButtonStyle.Secondary);
        var videos = DashboardLayers.Card(home, "VideosCard", "Your videos", "Watch, share or delete the answers and video CVs recorded on this computer.");
        var videoButtons = Widgets.Row(videos, "VideosButtons", Theme.ButtonHeight);
        // Resolved at the click like the profile button, with no effect while there is no
        // instance.
        Action(videoButtons.Owner, OpenPracticeVideosButton, "Practice answers", () => Zelvora.App.Library.VideoPlayerManager.Instance?.OpenCategoryScreen(), ButtonStyle.Secondary);
        Action(videoButtons.Owner, OpenVideoCvsButton, "Video CVs", () => Zelvora.App.Library.VideoPlayerManager.Instance?.OpenVideoCV_VideoListScreen(), ButtonStyle.Secondary);
        Action(DashboardLayers.Card(home, "TutorialCard", "New here?", "See how practice, review and the video CV work."),
            TutorialButton, "How it works", manager.OpenTutorialScreen, ButtonStyle.Secondary);

        var feedback = Page(pages, 3);
        var form = DashboardLayers.Card(feedback, "FeedbackCard", "Tell us what you think", "What works for you, what does not, what you miss: we read every comment.");
        var comment = Widgets.InputField(form, CommentInput, "Your comment", "Write your comment here");
        comment.MultiLine = true;
        // Keeps the width the field was given and sets the height to label, gap and 360 units of
        // writing space, since the size covers the label as well as the box.
        comment.Size = new Vector2(comment.Size.X, InputField.LabelHeight + InputField.LabelGap + CommentHeight);
        manager.Comment_Input = comment;
        // Built directly and not through Action, as are the two buttons of the about card; the
        // result is the same.
        Widgets.Button(form, SendFeedbackButton, "Send feedback").WithIcon(Icons.Send).Clicked += manager.SendFeedback;
        BuildSentNote(form, manager, comment);

        var more = Page(pages, 4);
        Action(DashboardLayers.Card(more, "SupportCard", "Need help?", "Write to our support team; the mail says which system you use."),
            SupportMailButton, "Email support", manager.SendMail, ButtonStyle.Secondary, Icons.Mail);
        Action(DashboardLayers.Card(more, "InviteCard", "Invite friends", "Share Zelvora with someone looking for work."),
            InviteButton, "Invite", manager.InvitePeers, ButtonStyle.Secondary, Icons.Share);
        // An empty note makes the card builder leave the note out, so the buttons follow the
        // heading directly.
        var about = DashboardLayers.Card(more, "AboutCard", "About Zelvora", "");
        Widgets.Button(about, PrivacyButton, "Privacy policy", ButtonStyle.Secondary).WithIcon(Icons.Shield).Clicked += manager.OpenPrivacyPolicyPage;
        Widgets.Button(about, WebsiteButton, "Our web site", ButtonStyle.Secondary).WithIcon(Icons.Globe).Clicked += manager.OpenWebsite;
        // The window is read from the manager at the click, not now, so BuildExit may run after
        // this method. It must have run before the button is used.
        Action(DashboardLayers.Card(more, "LeaveCard", "Leave Zelvora", ""), QuitButton, "Quit", () => manager.ExistScreen.Open(), ButtonStyle.Danger);
    }

    /// <summary>Under the send button once the server took the comment; it goes when the comment is edited again.</summary>
    private static void BuildSentNote(SceneObject form, MainMenuManager2 manager, InputField comment)
    {
        // The row does not share its width among its children, so the icon and the text keep the
        // sizes set below.
        var note = Widgets.Row(form, FeedbackSentNote, 64, Theme.Grid * 2, shareWidth: false);
        note.Owner.GetComponent<UIElement>()!.Size = new Vector2(ScreenFrame.CardWidth - (2 * Theme.Margin), 64);
        Widgets.Icon(note.Owner, "FeedbackSentIcon", Icons.CheckCircle, 56, Theme.Teal);
        var text = Widgets.Text(note.Owner, "FeedbackSentText", "", Theme.Body, Theme.Teal);
        text.Wrap = false;
        // What remains of the card's inner width after the 56 unit icon and the gap of two grid
        // steps, the same gap the row was created with. A change to the icon size or the row gap
        // has to be repeated here.
        text.Size = new Vector2(ScreenFrame.CardWidth - (2 * Theme.Margin) - 56 - (Theme.Grid * 2), 64);
        note.Owner.SetActive(false);
        manager.FeedbackSentNote = note.Owner;
        manager.FeedbackSentText = text;
        // Only hides the note; its text stays, and showing it again is left to whoever holds the
        // reference in the manager.
        comment.ValueChanged += _ => note.Owner.SetActive(false);
    }

    /// <summary>
    /// Creates the page under its table name and returns the scroll view's content owner, so cards
    /// are added to the scrolling column and not to the page itself. An index outside the table
    /// throws.
    /// </summary>
    private static SceneObject Page(ScrollSnap pages, int index)
    {
        var page = Widgets.Page(pages, Pages[index].Page);
        return Widgets.ScrollView(page.Owner, Pages[index].Page + "Scroll").Owner;
    }

    /// <summary>
    /// Shares its name with the delegate type of its click parameter: where a type is expected the
    /// name means the delegate, in a call it means this method. Without a style the button is a
    /// primary one, and without an icon none is attached.
    /// </summary>
    private static void Action(SceneObject card, string name, string caption, Action click, ButtonStyle style = ButtonStyle.Primary, IconShape? icon = null)
    {
        var button = Widgets.Button(card, name, caption, style);
        if (icon != null) button.WithIcon(icon);
        button.Clicked += click;
    }
}
