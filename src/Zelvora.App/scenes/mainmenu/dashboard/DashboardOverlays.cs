/*
 * Builds three things that open over other content: a tutorial layer, an instruction window with
 * three alternative texts, and a leave confirmation. The tutorial uses the shared layer frame, the
 * other two are modal windows. Each builder stores its result in the manager, which also supplies
 * most of the button handlers. The instruction texts start hidden, so one has to be activated when
 * the window is opened.
 */
using Zelvora.App.Accounts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.MainMenu.Dashboard.DashboardNames;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>The tutorial, the instruction window before an interview scene, and the exit confirmation.</summary>
internal static class DashboardOverlays
{
    public const string VideoCvInstructionText = "You will answer three questions about yourself in one recording. Each question is read aloud; take a moment, then speak to the camera. You can watch the recording before you upload it.";
    /// <summary>
    /// The 7 and 90 seconds are only wording; editing them changes what the user reads and no
    /// timing.
    /// </summary>
    public const string PracticeInstructionText = "Pick a category and an interview from the catalogue. Each question is read aloud: you have 7 seconds to read it and 90 seconds to answer on camera.";
    public const string PracticeOwnInstructionText = "Practise with the interviews you made yourself. Each question is read aloud: you have 7 seconds to read it and 90 seconds to answer on camera.";

    /// <summary>
    /// The first character of a title becomes part of its card's name, so "2. Review" yields
    /// "Tutorial2". Titles need distinct first characters; a tenth step starting with "10" would
    /// clash with the first.
    /// </summary>
    private static readonly (string Title, string Body)[] TutorialSteps =
    [
        ("1. Practise", "Choose an interview from the catalogue, or one of your own, and answer each question on camera."),
        ("2. Review", "Watch every answer back, try again as often as you like, and upload the ones you are happy with."),
        ("3. Create your video CV", "Answer three short questions in one take and add your career details: employers see and hear you."),
        ("4. Apply", "Search the job board and apply with one tap once your video CV is uploaded."),
    ];

    public static void BuildTutorial(SceneObject dashboard, MainMenuManager2 manager)
    {
        var screen = DashboardLayers.Layer(dashboard, TutorialScreen, "How it works", manager.CloseTutorialScreen);
        var column = DashboardLayers.ScrollingBody(screen);
        foreach (var (title, body) in TutorialSteps) DashboardLayers.Card(column, "Tutorial" + title[..1], title, body);
        // Unlike the back button, which hides the layer before calling the same method, this one
        // relies on the manager's method alone.
        Widgets.Button(column, TutorialDoneButton, "Got it").Clicked += manager.CloseTutorialScreen;
        manager.TutorialScreen = screen;
    }

    public static void BuildInstruction(SceneObject dashboard, MainMenuManager2 manager)
    {
        var window = Widgets.Modal(dashboard, InstructionPanel, "Before you start", "");
        var card = window.Owner.Find("Window")!;
        // The window is created with an empty message, which is hidden so the instruction texts
        // take its place.
        card.Find("Message")!.SetActive(false);
        manager.VideoCVInstruction = Instruction(card, VideoCvInstruction, VideoCvInstructionText);
        manager.PracticeInterviewInstruction = Instruction(card, PracticeInstruction, PracticeInstructionText);
        manager.PracticeOwnInterviewInstruction = Instruction(card, PracticeOwnInstruction, PracticeOwnInstructionText);
        // The texts were added after the button row the window came with, so the row is moved to
        // the end to stand below them.
        card.Find("Buttons")!.SetSiblingIndex(int.MaxValue);
        Widgets.ModalButton(window, InstructionCloseButton, "Not now", ButtonStyle.Secondary).Clicked += manager.CloseInstructionPanel;
        // One handler serves all three instructions, so which scene follows is not decided here.
        Widgets.ModalButton(window, InstructionProceedButton, "Continue").Clicked += manager.OpenVideoCVScene;
        manager.InstructionPanel = window;
    }

    /// <summary>On the canvas, not the dashboard: the back key opens it over the sign-in area too.</summary>
    public static void BuildExit(SceneObject canvas, MainMenuManager2 manager)
    {
        var window = Widgets.Modal(canvas, ExistScreen, "Leave Zelvora?", "Your recordings stay on this computer.");
        // Staying needs no manager call; the window closes itself.
        Widgets.ModalButton(window, ExitCancelButton, "Stay", ButtonStyle.Secondary).Clicked += window.Close;
        Widgets.ModalButton(window, ExitConfirmButton, "Quit", ButtonStyle.Danger).Clicked += manager.QuitTheApp;
        manager.ExistScreen = window;
    }

    private static SceneObject Instruction(SceneObject card, string name, string text)
    {
        var t = Widgets.Text(card, name, text, Theme.Body, Theme.Slate);
        t.AutoHeight = true;
        t.Owner.SetActive(false);
        return t.Owner;
    }
}
