using Zelvora.App.Core;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>
/// The dashboard half of the main menu controller: the paged dashboard and its bottom bar, the tutorial, the exit
/// screen on the back key, and the instruction window before the permission check opens an interview scene.
/// </summary>
public partial class MainMenuManager2
{
    public const int LandingPage = 2;

    public ScrollSnap DashboardScrollSnap = null!;
    public Button[] BottomPanelButtons = [];
    public Text DashboardWelcomeText = null!;
    public SceneObject TutorialScreen = null!;
    public ModalWindow ExistScreen = null!;
    public ModalWindow InstructionPanel = null!;
    public SceneObject VideoCVInstruction = null!;
    public SceneObject PracticeInterviewInstruction = null!;
    public SceneObject PracticeOwnInterviewInstruction = null!;
    public HardwareCheck HardwareCheckInstance = null!;
    public SceneObject HardwareCheckObj = null!;

    partial void BuildDashboard(SceneObject dashboardScreen) => DashboardTemplate.Build(this, dashboardScreen);

    partial void OnDashboardOpened()
    {
        DashboardWelcomeText.Value = Refresh_User_Response_Instance.data.name.Length > 0
            ? "Welcome, " + Refresh_User_Response_Instance.data.name
            : "Welcome to Zelvora";
        GoToScreen(LandingPage);
    }

    partial void OnSignedOut() => ForgetDashboard();

    protected override void Update()
    {
        if (!Engine.Input.BackReleased) return;
        // The dashboard stays shown under its overlays, so the key works on every screen over it too.
        if (!DashboardScreen.ActiveInHierarchy && !MainMenuScreen.ActiveInHierarchy) return;
        if (ExistScreen.IsOpen) ExistScreen.Close();
        else ExistScreen.Open();
    }

    public void OnClickPracticeInterview()
    {
        OpenInstruction(PracticeInterviewInstruction);
        HardwareCheckInstance.SceneName = ZLV_Backend.PRACTICE_INTERVIEW_SCENE;
        SetInterviewType("0");
    }

    public void OnClickPracticeOwnInterview()
    {
        OpenInstruction(PracticeOwnInterviewInstruction);
        HardwareCheckInstance.SceneName = ZLV_Backend.PRACTICE_INTERVIEW_SCENE;
        SetInterviewType("2");
    }

    public void OnClickCreateVideoCV()
    {
        OpenInstruction(VideoCVInstruction);
        HardwareCheckInstance.SceneName = ZLV_Backend.CREATE_VIDEO_CV_SCENE;
    }

    public void OpenVideoCVScene()
    {
        CloseInstructionPanel();
        PermissionWindowsTemplate.Activate(HardwareCheckInstance);
    }

    public void SetInterviewType(string type) => ZLV_Backend.INTERVIEW_TYPE = type;

    /// <summary>The window's close control: the start operations only show their own text, so this hides all three.</summary>
    public void CloseInstructionPanel()
    {
        VideoCVInstruction.SetActive(false);
        PracticeInterviewInstruction.SetActive(false);
        PracticeOwnInterviewInstruction.SetActive(false);
        InstructionPanel.Close();
    }

    public void OpenTutorialScreen() => TutorialScreen.SetActive(true);

    public void CloseTutorialScreen()
    {
        TutorialScreen.SetActive(false);
        DashboardScreen.SetActive(true);
    }

    public void GoToScreen(int ScreenIndex) => DashboardScrollSnap.GoToPage(ScreenIndex);

    public void ShowSelectedButton()
    {
        foreach (var button in BottomPanelButtons) button.Owner.GetChild(1).SetActive(false);
        int page = DashboardScrollSnap.currentPage;
        if (page >= 0 && page < BottomPanelButtons.Length) BottomPanelButtons[page].Owner.GetChild(1).SetActive(true);
    }

    /// <summary>Called after a social sign-in; the dashboard's screens close themselves, so there is nothing to hide.</summary>
    public void HideAllScreen()
    {
    }

    private void OpenInstruction(SceneObject text)
    {
        InstructionPanel.Open();
        text.SetActive(true);
    }

    // The next user to sign in on this screen must not see this one's jobs, comment or open screens.
    private void ForgetDashboard()
    {
        CloseInstructionPanel();
        Profile.ProfileManager.Instance?.CloseAll();
        Library.VideoPlayerManager.Instance?.CloseLibrary();
        NoVideoCVPanel.Close();
        TutorialScreen.SetActive(false);
        ShareVideoLinkScreen.SetActive(false);
        JobSearchScreen.SetActive(false);
        JobListScreen.SetActive(false);
        SingleJobScreen.SetActive(false);
        ClearJobCards();
        SearchJobResponseInstance = new();
        Comment_Input.Text = "";
        DashboardScrollSnap.JumpToPage(LandingPage);
    }
}
