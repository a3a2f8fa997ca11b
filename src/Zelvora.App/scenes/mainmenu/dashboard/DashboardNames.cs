/*
 * Holds the string names under which the dashboard's objects are created and later found, so
 * builders and lookups agree on one value. Most are plain constants; the page table also fixes the
 * page order, and small functions derive names for repeated buttons from an index. Several values
 * must match names that other builders put together from a prefix and a suffix, so a constant
 * cannot be renamed without looking at how its object is made.
 */
namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>The names of the dashboard's objects, which tests and the inspector find them by.</summary>
public static class DashboardNames
{
    public const string Header = "DashboardHeader";
    public const string SettingsButton = "DashboardSettingsButton";
    public const string ScrollSnap = "DashboardScrollSnap";
    public const string BottomPanel = "BottomPanel";
    public const string SelectedMarker = "Selected";
    /// <summary>
    /// DashboardPages gives this name to the welcome card's heading after the card is built,
    /// replacing the one the card builder chose.
    /// </summary>
    public const string WelcomeText = "DashboardWelcomeText";

    /// <summary>The pages in order, with the caption of each one's bottom-bar button.</summary>
    public static readonly (string Page, string Caption)[] Pages =
    [
        ("JobsPage", "Jobs"),
        ("PracticePage", "Practice"),
        ("HomePage", "Home"),
        ("FeedbackPage", "Feedback"),
        ("MorePage", "More"),
    ];

    /// <summary>
    /// Takes a zero-based index into Pages and uses the caption, not the page name: 2 gives
    /// "BottomButton_Home". An index outside 0 to 4 throws, and changing a caption changes the
    /// button's name with it.
    /// </summary>
    public static string BottomButton(int page) => "BottomButton_" + Pages[page].Caption;

    public const string OpenJobSearchButton = "OpenJobSearchButton";
    public const string PracticeInterviewButton = "PracticeInterviewButton";
    public const string PracticeOwnInterviewButton = "PracticeOwnInterviewButton";
    public const string ShareInterviewButton = "ShareInterviewButton";
    /// <summary>
    /// The constant is spelled with Cv but the value with CV, here and in the other video CV names;
    /// a search by literal text has to use the value's spelling.
    /// </summary>
    public const string CreateVideoCvButton = "CreateVideoCVButton";
    public const string TutorialButton = "TutorialButton";
    public const string OpenProfileButton = "OpenProfileButton";
    public const string OpenPracticeVideosButton = "OpenPracticeVideosButton";
    public const string OpenVideoCvsButton = "OpenVideoCVsButton";
    public const string CommentInput = "Comment_Input";
    public const string SendFeedbackButton = "SendFeedbackButton";
    public const string FeedbackSentNote = "FeedbackSentNote";
    public const string SupportMailButton = "SupportMailButton";
    public const string InviteButton = "InvitePeersButton";
    public const string PrivacyButton = "PrivacyPolicyButton";
    public const string WebsiteButton = "WebsiteButton";
    public const string QuitButton = "QuitButton";

    public const string TutorialScreen = "TutorialScreen";
    /// <summary>
    /// ScreenFrame.Layer names its back button by adding "Back" to the layer's name, so this value
    /// has to remain TutorialScreen plus "Back". If only one of them changes, a lookup no longer
    /// finds the button.
    /// </summary>
    public const string CloseTutorialButton = "TutorialScreenBack";
    public const string TutorialDoneButton = "TutorialDoneButton";
    /// <summary>
    /// Names the confirmation window for leaving the app, which sits on the canvas and not under
    /// the dashboard.
    /// </summary>
    public const string ExistScreen = "ExistScreen";
    public const string ExitConfirmButton = "ExitConfirmButton";
    public const string ExitCancelButton = "ExitCancelButton";
    /// <summary>
    /// The one window that holds the three instruction texts named next; they are children of it,
    /// not windows of their own.
    /// </summary>
    public const string InstructionPanel = "InstructionPanel";
    public const string VideoCvInstruction = "VideoCVInstruction";
    public const string PracticeInstruction = "PracticeInterviewInstruction";
    public const string PracticeOwnInstruction = "PracticeOwnInterviewInstruction";
    public const string InstructionProceedButton = "InstructionProceedButton";
    public const string InstructionCloseButton = "InstructionCloseButton";

    public const string ShareVideoLinkScreen = "ShareVideoLinkScreen";
    /// <summary>
    /// Follows the layer name plus "Back" pattern, as do the other back names below.
    /// </summary>
    public const string ShareVideoLinkBack = "ShareVideoLinkScreenBack";
    public const string InterviewSelectionScreen = "InterviewSelectionScreen";
    public const string CategoryDropDown = "Category_DropDown";
    public const string SubCategoryDropDown = "Sub_Category_DropDown";
    public const string GenerateAndShareButton = "GenerateAndShareButton";
    public const string ShareInterviewLinkNote = "ShareInterviewLinkNote";

    public const string ShareVideoCvButton = "ShareVideoCVButton";
    public const string VideoCvShareScreen = "VideoCVShareScreen";
    public const string VideoCvShareBack = "VideoCVShareScreenBack";
    public const string VideoCvShareGroup = "VideoCVShareGroup";
    public const string VideoCvLinksNote = "VideoCVLinksNote";
    public const string NoVideoCvScreen = "NoVideoCVScreen";
    public const string NoVideoCvScreenBack = "NoVideoCVScreenBack";
    /// <summary>
    /// Ends in "Create" and is not derived by the frame, unlike the back name above it.
    /// </summary>
    public const string NoVideoCvCreateButton = "NoVideoCVScreenCreate";
    /// <summary>
    /// The row number is appended as it is given, without a range check: 0 gives
    /// "VideoCVLinkOpen_0", and the share button of that row is "VideoCVLinkShare_0".
    /// </summary>
    public static string OpenLinkButton(int row) => "VideoCVLinkOpen_" + row;
    public static string ShareLinkButton(int row) => "VideoCVLinkShare_" + row;

    public const string JobSearchScreen = "JobSearchScreen";
    public const string JobSearchBack = "JobSearchScreenBack";
    public const string CountryDropDown = "Country_DropDown";
    public const string JobTypeDropdown = "JobTypeDropdown";
    public const string LocationInput = "LocationInput";
    public const string SkillsInput = "SkillsInput";
    public const string SearchJobButton = "SearchJobButton";
    public const string JobListScreen = "JobListScreen";
    public const string JobListBack = "JobListScreenBack";
    public const string JobElementContent = "JobElementContent";
    public const string JobCardTemplateName = "JobCardTemplate";
    public const string SingleJobScreen = "SingleJobScreen";
    public const string SingleJobBack = "SingleJobScreenBack";
    public const string DescriptionBox = "ViewJob_DescriptionBox";
    public const string ViewJobApplyButton = "ViewJob_Apply_Button";
    public const string ViewJobLogo = "ViewJob_Company_logo";
}
