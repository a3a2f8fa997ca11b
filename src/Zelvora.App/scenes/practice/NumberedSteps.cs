/*
 * Draws one numbered row per step on a card the caller has already made; the card is not resized,
 * and an empty list adds nothing.
 */
using System.Globalization;
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Practice;

/// <summary>Instructions on a card as numbered steps: a teal disc with the number, the step's text beside it.</summary>
public static class NumberedSteps
{
    /// <summary>
    /// Callers multiply this by their number of steps to size the card, so it sets both the row
    /// spacing and their card heights.
    /// </summary>
    public const float StepHeight = 248;

    public static void Build(SceneObject card, IReadOnlyList<string> steps, float cardWidth = 984)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            float top = Theme.Margin + (i * StepHeight);
            var number = Widgets.Image(card, $"StepNumber_{i}", Theme.Teal, 96, 96);
            number.CornerRadius = 48;
            number.Place(Vector2.Zero, Theme.Margin, top, 96, 96);
            Widgets.Text(number.Owner, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), Theme.Body, Theme.Surface, TextAlign.Center).Stretch();
            var text = Widgets.Text(card, $"Step_{i}", steps[i], Theme.Body, Theme.Navy);
            text.VerticalAlign = VerticalAlign.Top;
            // The text ends 24 before the next row starts, and one margin before the card's right
            // edge if cardWidth matches the real card.
            text.At(176, top, cardWidth - 176 - Theme.Margin, StepHeight - 24);
        }
    }
}
