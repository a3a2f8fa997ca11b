/*
 * Draws the loudness levels of one answer as bars on a time axis. The panel sets Feedback and Draw
 * reads it afresh on each call, so nothing is cached between drawings. Painting order matters:
 * background, pause shading, bars, base line, then the labels, each over what came before.
 */
using System.Globalization;
using System.Numerics;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.App.Interview.Feedback;

/// <summary>The answer's loudness over time as bars, with its pauses shaded amber behind them and the time along the bottom.</summary>
public sealed class LoudnessChart : UIElement
{
    /// <summary>The quietest level drawn; anything below reads as silence.</summary>
    public const float BottomDb = -60f;

    private const float AxisHeight = 48;

    public AnswerFeedback? Feedback { get; set; }

    public override string? ShownText => Feedback == null ? null : string.Create(CultureInfo.InvariantCulture, $"{Feedback.Loudness.Count} levels, {Feedback.Pauses.Count} pauses");

    protected override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        renderer.FillRect(Rect, Theme.Surface, Theme.Radius * WorldScale);
        var f = Feedback;
        // Without usable data only the empty background remains; the checks also guard the
        // divisions by the length and by the number of levels below.
        if (f == null || f.Loudness.Count == 0 || f.AnswerSeconds <= 0) return;
        // Sizes are multiplied by WorldScale because Rect is used directly as the drawing area;
        // the axis strip is taken off the plot's height to leave room for the labels.
        float pad = Theme.Grid * 3 * WorldScale, axis = AxisHeight * WorldScale;
        var plot = new Rect(Rect.X + pad, Rect.Y + pad, Rect.Width - (2 * pad), Rect.Height - (2 * pad) - axis);
        float perSecond = plot.Width / (float)f.AnswerSeconds;

        // Pauses are placed by seconds, at least one unit wide so that a very short one still
        // shows.
        foreach (var p in f.Pauses)
            renderer.FillRect(new Rect(plot.X + ((float)p.Start * perSecond), plot.Y, Math.Max(1, (float)p.Length * perSecond), plot.Height), Theme.Amber.WithAlpha(90));

        // Bars share the width equally by index, so they line up with the pauses only if the
        // levels are evenly spaced over the whole answer.
        float bar = plot.Width / f.Loudness.Count;
        for (int i = 0; i < f.Loudness.Count; i++)
        {
            // Maps -60 dB to 0, -30 dB to 0.5 and 0 dB to 1; louder levels stay at full height.
            float share = Math.Clamp((f.Loudness[i] - BottomDb) / -BottomDb, 0, 1);
            if (share <= 0) continue;
            float h = share * plot.Height;
            // Grows upward from the base line, and fills 0.8 of its slot to leave a gap between
            // neighbours.
            renderer.FillRect(new Rect(plot.X + (i * bar), plot.Bottom - h, Math.Max(1, bar * 0.8f), h), Theme.Teal);
        }
        renderer.FillRect(new Rect(plot.X, plot.Bottom, plot.Width, Math.Max(1, 2 * WorldScale)), Theme.Line);

        float size = Theme.Caption * WorldScale;
        float textY = plot.Bottom + (Theme.Grid * WorldScale);
        renderer.DrawText("0 s", new Vector2(plot.X, textY), size, Theme.Slate);
        string end = string.Create(CultureInfo.CurrentCulture, $"{f.AnswerSeconds:0} s");
        // The measured width is subtracted so that the end time finishes flush with the plot's
        // right edge.
        renderer.DrawText(end, new Vector2(plot.Right - measurer.Measure(end, size).X, textY), size, Theme.Slate);
        const string legend = "shaded: pauses";
        renderer.DrawText(legend, new Vector2(plot.X + ((plot.Width - measurer.Measure(legend, size).X) / 2), textY), size, Theme.Amber);
    }
}
