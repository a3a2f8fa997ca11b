/*
 * Builds the screens that come before the first question and wires their controls to the manager,
 * which keeps a reference to each screen. The user's path runs from the category dropdown to the
 * interview dropdown, then by the Go button to the instructions, whose Start button asks for the
 * questions. Build needs manager.BGImage to be set already and makes the instructions a child of
 * the selection. BuildNoData is a separate call for the screen shown when an interview has no
 * questions. All three screens start inactive.
 */
using System.Numerics;
using Zelvora.App.Interview.Practice;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Practice;

/// <summary>The screens before the questions: the selection, the instructions over it, and the no-questions screen.</summary>
public static class SelectionScreens
{
    public const string SelectionName = "InterviewSelectionScreen";
    public const string CategoryName = "Category_DropDown";
    public const string InterviewName = "Sub_Category_DropDown";
    public const string GoName = "GoForInterview";
    public const string InstructionName = "InstructionScreen";
    public const string StartName = "StartInterviewButton";
    public const string BackName = "InstructionBackButton";
    public const string NoDataName = "NoDataAvailableScreen";
    public const string ChooseAnotherName = "ChooseAnotherButton";
    public const string NoDataHomeName = "NoDataHomeButton";

    /// <summary>
    /// The 7 and 90 seconds are only words here and set no countdown, so a change to the real times
    /// has to be repeated in this text.
    /// </summary>
    public static readonly string[] Steps =
    [
        "Each question gives you 7 seconds to read it. It is read aloud as the recording starts.",
        "Then you have 90 seconds to answer. Skip ends your answer early.",
        "Watch each answer back, try it again, or go on to the next question.",
        "Upload the answers you are happy with, or share them.",
    ];

    public static void Build(SceneObject root, InterviewPracticeManager manager)
    {
        // The header with its home control lies on the background, so it stays when the categories fail to arrive.
        PracticeHeader.Build(manager.BGImage, "Practice interview", manager.GoToMainMenu);
        var screen = Widgets.Container(root, SelectionName);

        var card = Widgets.Card(screen.Owner, "SelectionCard");
        card.TopStretch(304, 576, Theme.Margin, Theme.Margin);
        Widgets.Text(card.Owner, "SelectionTitle", "Choose an interview", Theme.Title)
            .TopStretch(Theme.Margin, 72, Theme.Margin, Theme.Margin);
        Widgets.Text(card.Owner, "SelectionHint", "Pick a category, then one of its interviews.", Theme.Body, Theme.Slate)
            .TopStretch(128, 112, Theme.Margin, Theme.Margin);

        // Made without options, so the list has to be filled through the field stored below.
        var category = Widgets.Dropdown(card.Owner, CategoryName, []);
        category.TopStretch(264, Theme.InputHeight, Theme.Margin, Theme.Margin);
        // The handler takes no argument: the new value is dropped here, and the choice has to be
        // read from the dropdown itself.
        category.ValueChanged += _ => manager.OnCategorySelected();
        manager.Category_DropDown = category;

        var interview = Widgets.Dropdown(card.Owner, InterviewName, []);
        interview.TopStretch(408, Theme.InputHeight, Theme.Margin, Theme.Margin);
        interview.ValueChanged += _ => manager.OnSubCategorySelected();
        // Hidden at first, since its options depend on the category. Its place in the card stays
        // reserved, as the card's height is fixed at 576.
        interview.Owner.SetActive(false);
        manager.Sub_Category_DropDown = interview;

        var about = Widgets.Text(screen.Owner, "AboutText",
            "Each question is recorded on camera, one file per answer, so you can watch yourself back.", Theme.Body, Theme.Slate, TextAlign.Center);
        // The card ends at 304 + 576 = 880, so this text starts 64 below it and ends at 1120. The
        // Go button hangs from the bottom edge instead, so the gap between them changes with the
        // screen's height.
        about.TopStretch(944, 176, Theme.Margin, Theme.Margin);

        var go = Widgets.Button(screen.Owner, GoName, "Go for interview");
        go.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        go.Clicked += manager.OnClickGoForInterview;
        go.Owner.SetActive(false);
        manager.GoForInterview = go.Owner;

        // As a child of the selection, the instructions are visible only while both objects are
        // active; hiding the selection hides them too.
        BuildInstructions(screen.Owner, manager);
        // Shown when the categories arrive, so a failed request leaves only the banner and the background.
        screen.Owner.SetActive(false);
        manager.InterviewSelectionScreen = screen.Owner;
    }

    private static void BuildInstructions(SceneObject selection, InterviewPracticeManager manager)
    {
        var screen = Widgets.Panel(selection, InstructionName, Theme.OffWhite);
        // A layer over the selection, not a neighbour of it.
        screen.IgnoreLayout = true;
        // The header's control is given its own caption, name and handler here, so it closes this
        // layer instead of going to the main menu.
        PracticeHeader.Build(screen.Owner, "Before you start", manager.CloseInstructions, "Back", BackName);

        var card = Widgets.Card(screen.Owner, "InstructionCard");
        // The height is fixed, so more or longer entries in Steps have to fit in 1064 or this
        // number must grow.
        card.TopStretch(304, 1064, Theme.Margin, Theme.Margin);
        NumberedSteps.Build(card.Owner, Steps);

        var start = Widgets.Button(screen.Owner, StartName, "Start interview");
        // The same bottom placement as the Go button on the selection beneath.
        start.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        start.Clicked += manager.GetInterviewQuestions;
        screen.Owner.SetActive(false);
        manager.InstructionScreen = screen.Owner;
    }

    public static void BuildNoData(SceneObject root, InterviewPracticeManager manager)
    {
        var screen = NoQuestionsScreen.Build(root, NoDataName, "Practice interview", manager.GoToMainMenu, NoDataHomeName,
            "This interview has no questions yet. Choose another one, or come back to it later.");

        var column = Widgets.Column(screen, "NoDataActions", Theme.Grid * 3);
        // Hung from the bottom centre; y grows downwards, so the negative offset lifts the column
        // by one margin.
        column.Owner.GetComponent<UIElement>()!.Place(new Vector2(0.5f, 1), 0, -Theme.Margin, 984, 0);
        var another = Widgets.Button(column.Owner, ChooseAnotherName, "Choose another interview");
        another.Clicked += manager.ReloadPracticeInterviewScene;
        // The suffix makes the name NoDataHomeButtonBottom, to keep it apart from
        // NoDataHomeButton, which is passed to the screen's builder above.
        var home = Widgets.Button(column.Owner, NoDataHomeName + "Bottom", "Home", ButtonStyle.Secondary);
        home.Clicked += manager.GoToMainMenu;

        screen.SetActive(false);
        manager.NoDataAvailableScreen = screen;
    }
}
