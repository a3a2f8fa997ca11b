/*
 * Builds and runs the full-screen panel that shows the measured figures of one recorded answer.
 * Build creates the widgets and leaves the panel hidden; Open shows it in its measuring state and
 * asks AnswerFeedbackService for the result, which comes back through the main thread into Show.
 * Show alone sets the status, spinner, figures and chart, so they always change together. The
 * counter _opened ties each result to the opening that asked for it, and Close advances it too.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.App.Interview.Feedback;

/// <summary>
/// The feedback on one answer over the whole screen: how long it was spoken, its pauses, loudness, pace and filler
/// words, and the loudness chart. It opens at once and fills in when the measurement is done.
/// </summary>
public sealed class FeedbackPanel : Behaviour
{
    public const string PanelName = "FeedbackPanel";
    public const string StatusName = "FeedbackStatus";
    public const string ChartName = "FeedbackChart";
    public const string CloseName = "FeedbackClose";
    public const string MeasuringMessage = "Measuring your answer on this computer…";
    public const string PrivacyNote = "Measured on this computer: the recording is not sent anywhere for this.";

    public Text Status = null!;
    public Spinner Spinner = null!;
    public Text[] Figures = [];
    public LoudnessChart Chart = null!;

    /// <summary>
    /// Number of the latest opening or closing; a result that carries an older number is dropped.
    /// </summary>
    private int _opened;

    /// <summary>What is on show now; null while measuring or after a failure.</summary>
    public AnswerFeedback? Shown { get; private set; }

    public static FeedbackPanel Build(SceneObject root, float headerHeight = 160)
    {
        var screen = Widgets.Panel(root, PanelName, Theme.OffWhite);
        screen.IgnoreLayout = true;
        var panel = screen.Owner.AddComponent<FeedbackPanel>();
        var header = Widgets.Panel(screen.Owner, "FeedbackHeader", Theme.Navy);
        header.TopStretch(0, headerHeight);
        Widgets.Text(header.Owner, "FeedbackTitle", "Feedback on your answer", Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 0, 760, 80);

        var column = Widgets.Column(screen.Owner, "FeedbackColumn", Theme.Grid * 3);
        column.Owner.GetComponent<UIElement>()!.Place(new Vector2(0.5f, 0), 0, headerHeight + Theme.Margin, 984, 0);
        panel.Spinner = Widgets.Spinner(column.Owner, "FeedbackSpinner", 96);
        panel.Status = Line(column.Owner, StatusName, Theme.Slate);
        // The order of these names must match the order of the lines in Show, which fills the
        // figures by index.
        panel.Figures = new[] { "FeedbackSpeaking", "FeedbackPauses", "FeedbackLoudness", "FeedbackPace", "FeedbackFillers" }
            .Select(name => Line(column.Owner, name, Theme.Navy)).ToArray();
        panel.Chart = column.Owner.AddChild(ChartName).AddComponent<LoudnessChart>();
        panel.Chart.Size = new Vector2(984, 480);
        Line(column.Owner, "FeedbackPrivacy", Theme.Slate).Value = PrivacyNote;

        var close = Widgets.Button(screen.Owner, CloseName, "Close", ButtonStyle.Secondary).WithIcon(Icons.Back);
        close.Place(new Vector2(0.5f, 1), 0, -(Theme.Margin + (Theme.ButtonHeight / 2)), 984, Theme.ButtonHeight);
        close.Clicked += panel.Close;
        // Hidden only after everything is attached; Open switches the same object on again.
        screen.Owner.SetActive(false);
        return panel;
    }

    private static Text Line(SceneObject parent, string name, Zelvora.Engine.Rendering.Color color)
    {
        // The width is fixed and the height starts at zero, left to AutoHeight to follow the text,
        // so a long failure message can wrap.
        var text = Widgets.Text(parent, name, "", Theme.Caption, color);
        text.Size = new Vector2(984, 0);
        text.AutoHeight = true;
        return text;
    }

    /// <summary>Opens on the answer at <paramref name="recordingPath"/> and measures it unless that is already done.</summary>
    public void Open(string recordingPath)
    {
        // The callback keeps this copy. Opening answer A gives 1 and opening B gives 2, so when
        // A's result arrives late it finds 1 against 2 and leaves B's display alone.
        int opened = ++_opened;
        Owner.SetActive(true);
        Shown = null;
        // Clears the previous answer's figures and chart before the request, so they are not seen
        // while the new one is measured.
        Show(MeasuringMessage, null);
        var measuring = AnswerFeedbackService.Of(Engine).Measure(recordingPath);
        // The continuation runs on the default scheduler, away from the main thread, so it only
        // posts; the widgets are touched inside the posted action. A result that was ready
        // beforehand takes the same route.
        measuring.ContinueWith(t => PostToMainThread(() =>
        {
            // Closed, or opened on another answer in the meantime.
            if (opened != _opened || !Owner.ActiveSelf) return;
            // Result is read only after success, so it neither blocks nor throws here. Otherwise
            // GetBaseException takes the real cause out of the task's AggregateException, which
            // lets Failure choose by type.
            if (t.IsCompletedSuccessfully) Show("", t.Result);
            else Show(Failure(t.Exception?.GetBaseException()), null);
        }, nameof(Open)), TaskScheduler.Default);
    }

    public void Close()
    {
        // Makes a measurement still running stale for this panel; the measurement itself is not
        // cancelled and its result remains with the service.
        _opened++;
        Owner.SetActive(false);
    }

    /// <summary>
    /// The null arm covers a task that ended without an exception, as a cancelled one does;
    /// unlisted exceptions show their own message.
    /// </summary>
    internal static string Failure(Exception? e) => e switch
    {
        InvalidDataException => "This recording has no sound to measure.",
        FileNotFoundException or DirectoryNotFoundException => "This recording is no longer on this computer.",
        null => "The answer could not be measured.",
        _ => "The answer could not be measured: " + e.Message,
    };

    private void Show(string status, AnswerFeedback? feedback)
    {
        Shown = feedback;
        Status.Value = status;
        Status.Owner.SetActive(status.Length > 0);
        // The spinner depends on the exact text, so a caller that wants it must pass
        // MeasuringMessage itself.
        Spinner.Owner.SetActive(status == MeasuringMessage);
        // Five entries in both cases, one for each label made in Build; a label added there needs
        // a line here, or the loop below runs past the end.
        string[] lines = feedback == null
            ? ["", "", "", "", ""]
            : [FeedbackText.Speaking(feedback), FeedbackText.Pauses(feedback), FeedbackText.Loudness(feedback), FeedbackText.Pace(feedback), FeedbackText.Fillers(feedback)];
        for (int i = 0; i < Figures.Length; i++)
        {
            Figures[i].Value = lines[i];
            Figures[i].Owner.SetActive(lines[i].Length > 0);
        }
        Chart.Feedback = feedback;
        Chart.Owner.SetActive(feedback != null);
    }
}
