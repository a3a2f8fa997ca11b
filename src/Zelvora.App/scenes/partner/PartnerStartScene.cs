/*
 * Lays out the partner edition's start screen and its instructions popup, both driven by one
 * QTV_MainMenuManager. Build makes sure the speech service and the upload queue runner are
 * present, then stacks a hero panel, a card of things to have ready and a privacy card, with the
 * start button at the bottom. The popup is built last, hidden, and handed to the manager.
 * Positions are fixed numbers, so a change in one block's height has to be carried into the blocks
 * below it.
 */
using System.Numerics;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Scenes.Practice;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Partner;

/// <summary>
/// The partner edition's start screen "QTV_MainMenu": a welcome for a candidate an employer has sent, what to have
/// ready, the start control, and the instructions over it with the way on to the interview.
/// </summary>
public static class PartnerStartScene
{
    public const string GetStartedName = "GetStartedButton";
    public const string PopupName = "InstructionPopup";
    public const string ProceedName = "ProceedButton";
    public const string BackName = "InstructionBackButton";

    public const string Welcome = "Welcome to your video interview";
    public const string Invitation = "An employer has invited you to answer a few of their questions on camera. You do not need an account.";

    /// <summary>
    /// Reads on from the card's title: "They" means the "Your answers" shown above this text, so
    /// the two must be changed together.
    /// </summary>
    public const string Privacy = "They stay on this computer until you upload them. Only what you upload reaches the employer.";

    /// <summary>
    /// One row is drawn for each entry, and both the height of this card and the position of the
    /// privacy card follow from the count.
    /// </summary>
    public static readonly string[] Needs =
    [
        "A camera and a microphone",
        "A quiet room with good light",
        "About 15 minutes",
    ];

    public static readonly string[] Steps =
    [
        "Allow Zelvora to use your camera and microphone when it asks. Your answers are recorded on this computer.",
        "Each question is read aloud. You have 7 seconds to read it, then 90 seconds to answer.",
        "Watch each answer back and record it again until you are happy with it.",
        "Press Upload to send an answer to the employer. Only the answers you upload are sent.",
    ];

    public static void Build(Scene scene)
    {
        PartnerSpeech.EnsureIn(scene);
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;
        var manager = root.AddComponent<QTV_MainMenuManager>();
        // Answers an earlier run left unfinished go up from the start screen on.
        Interview.Upload.Queue.UploadQueueRunner.EnsureIn(scene);

        var hero = Widgets.Panel(root, "Hero", Theme.Navy);
        // Blocks inside the hero are placed by top and height: brand 160 to 208, title 232 to 392,
        // invitation 408 to 584. That leaves 56 free before the hero ends at 640.
        hero.TopStretch(0, 640);
        Widgets.Text(hero.Owner, "Brand", "ZELVORA · VIDEO INTERVIEW", Theme.Caption, Theme.Amber)
            .TopStretch(160, 48, Theme.Margin, Theme.Margin);
        var title = Widgets.Text(hero.Owner, "WelcomeTitle", Welcome, Theme.Title, Theme.OffWhite);
        // Keeps the first line at the same place whether the title takes one line or more; centred
        // text would shift with its length.
        title.VerticalAlign = VerticalAlign.Top;
        title.TopStretch(232, 160, Theme.Margin, Theme.Margin);
        var invitation = Widgets.Text(hero.Owner, "Invitation", Invitation, Theme.Body, Theme.OffWhite);
        invitation.VerticalAlign = VerticalAlign.Top;
        invitation.TopStretch(408, 176, Theme.Margin, Theme.Margin);

        var card = Widgets.Card(root, "NeedsCard");
        // Each need takes 96 and the rest of the card 192: three needs give 480, so the card runs
        // from 688 to 1168.
        card.TopStretch(688, 192 + (Needs.Length * 96), Theme.Margin, Theme.Margin);
        Widgets.Text(card.Owner, "NeedsTitle", "Have these ready", Theme.Title, Theme.Navy)
            .TopStretch(Theme.Margin, 72, Theme.Margin, Theme.Margin);
        for (int i = 0; i < Needs.Length; i++)
        {
            // Rows start at 152, 248 and 344. The last text is 64 high and ends at 408, inside the
            // card's 480.
            float top = 152 + (i * 96);
            var dot = Widgets.Image(card.Owner, $"NeedDot_{i}", Theme.Teal, 24, 24);
            dot.CornerRadius = 12;
            // The 20 centres the dot on its row: 20 plus half of 24 is 32, half of the text's 64.
            dot.Place(Vector2.Zero, Theme.Margin, top + 20, 24, 24);
            // The text starts 56 to the right of the dot's left edge. Its width takes that offset
            // and both margins off a card 984 wide, so it ends one margin before the right edge.
            Widgets.Text(card.Owner, $"Need_{i}", Needs[i], Theme.Body, Theme.Slate).At(Theme.Margin + 56, top, 984 - Theme.Margin - 56 - Theme.Margin, 64);
        }

        var privacy = Widgets.Card(root, "PrivacyCard");
        // Repeats the needs card's top and height to find where it ends, then adds a gap of four
        // grid units. With three needs that is 1168 plus the gap. A change to the 688, 192 or 96
        // above must be made here too.
        privacy.TopStretch(688 + 192 + (Needs.Length * 96) + (Theme.Grid * 4), 376, Theme.Margin, Theme.Margin);
        Widgets.Text(privacy.Owner, "PrivacyTitle", "Your answers", Theme.Title, Theme.Navy)
            .TopStretch(Theme.Margin, 72, Theme.Margin, Theme.Margin);
        var kept = Widgets.Text(privacy.Owner, "PrivacyText", Privacy, Theme.Body, Theme.Slate);
        kept.VerticalAlign = VerticalAlign.Top;
        kept.TopStretch(144, 192, Theme.Margin, Theme.Margin);

        var start = Widgets.Button(root, GetStartedName, "Get started");
        start.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        start.Clicked += manager.OnClickGetStarted;

        // Created after the start screen's own controls, because the popup is meant to cover them
        // when the manager shows it.
        manager.InstructionPopup = BuildInstructions(root, manager);
    }

    /// <summary>
    /// Returns the popup's object, switched off, and leaves it to the caller to store it on the
    /// manager. Its two ways out are both manager methods: back to the start screen or on to the
    /// interview.
    /// </summary>
    private static SceneObject BuildInstructions(SceneObject root, QTV_MainMenuManager manager)
    {
        var screen = Widgets.Panel(root, PopupName, Theme.OffWhite);
        screen.IgnoreLayout = true;
        // The caption "Back" also selects the icon: PracticeHeader compares the text and draws the
        // home icon for any other caption.
        PracticeHeader.Build(screen.Owner, "How it works", manager.CloseInstructions, "Back", BackName);
        var card = Widgets.Card(screen.Owner, "InstructionCard");
        // The card begins 64 below the 240-high header and grows by one StepHeight for each entry
        // in Steps.
        card.TopStretch(304, Theme.Margin + (Steps.Length * NumberedSteps.StepHeight), Theme.Margin, Theme.Margin);
        NumberedSteps.Build(card.Owner, Steps);

        var proceed = Widgets.Button(screen.Owner, ProceedName, "Go to the interview");
        proceed.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        proceed.Clicked += manager.GoToMainAppScene;
        screen.Owner.SetActive(false);
        return screen.Owner;
    }
}
