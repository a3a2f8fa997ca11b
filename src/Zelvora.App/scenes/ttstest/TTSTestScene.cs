/*
 * Sets up a one-button speech check around the diagnostics component, which supplies the sentence,
 * speaks it and is given a text for its status. The component is imported under the alias
 * SpeechCheck because the plain name TTSTest would mean this namespace here.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using SpeechCheck = Zelvora.App.Interview.Diagnostics.TTSTest;

namespace Zelvora.App.Scenes.TTSTest;

/// <summary>The "TTSTest" scene: the speech engine's fixed sentence, spoken on request.</summary>
public static class TTSTestScene
{
    public const string SceneName = "TTSTest";
    public const string TitleName = "Title";
    public const string SentenceName = "Sentence";
    public const string StatusName = "Status";
    public const string SpeakName = "SpeakButton";

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;

        var header = Widgets.Panel(root, "Header", Theme.Navy);
        header.TopStretch(0, 240);
        Widgets.Text(header.Owner, TitleName, "Speech check", Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Stretch(Theme.Margin, 0, Theme.Margin, 0);

        // Created before the card, since the card takes its sentence from test.Text.
        var test = root.AddChild("TTSTest").AddComponent<SpeechCheck>();

        var card = Widgets.Card(root, "SpeechCard");
        card.Place(new Vector2(0.5f, 0), 0, 320, 984, 448);
        Widgets.Text(card.Owner, "SentenceLabel", "The engine will say:", Theme.Caption, Theme.Slate)
            .TopStretch(Theme.Margin, 48, Theme.Margin, Theme.Margin);
        // The sentence is copied once, at build time; a later change of test.Text would not reach
        // this label.
        Widgets.Text(card.Owner, SentenceName, "“" + test.Text + "”")
            .TopStretch(120, 168, Theme.Margin, Theme.Margin);
        test.Status = Widgets.Text(card.Owner, StatusName, "", Theme.Body, Theme.Teal);
        // The rows are placed by hand inside the 448 high card: the sentence takes 120 to 288 and
        // the status 320 to 400. A longer sentence needs the lower row and the card moved as well.
        test.Status.TopStretch(320, 80, Theme.Margin, Theme.Margin);

        var speak = Widgets.Button(root, SpeakName, "Speak the sentence");
        speak.BottomStretch(96, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        speak.Clicked += test.Speak;
    }
}
