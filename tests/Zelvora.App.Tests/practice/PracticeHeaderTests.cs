/*
 * Measures brightness to check that the home and back buttons can be read against the practice
 * header, on the opened scene and after the go button, with and without hovering.
 */
using Zelvora.App.Scenes.Practice;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using static Zelvora.App.Scenes.Practice.SelectionScreens;

namespace Zelvora.App.Tests.Practice;

public sealed class PracticeHeaderTests
{
    /// <summary>
    /// Integer brightness whose weights add up to 1000, so a grey of 100, 100, 100 gives exactly
    /// 100.
    /// </summary>
    private static int Luminance(Color c) => ((299 * c.R) + (587 * c.G) + (114 * c.B)) / 1000;

    private static void AssertStandsOut(PracticeApp app, string name)
    {
        app.H.Ui.LayoutAll();
        var button = app.H.Get<Button>(name);
        // The panel on the button's parent is the background measured against, and its colour is
        // asserted first so that the contrast is not judged on some other panel.
        var header = button.Owner.Parent!.GetComponent<Panel>()!;
        Assert.Equal(Theme.Navy, header.Color);
        foreach (var (part, ink) in new[] { ("caption", button.CaptionText!.Color), ("icon", button.IconElement!.Color) })
            Assert.True(Math.Abs(Luminance(ink) - Luminance(header.Color)) > 120, $"{name}'s {part} ({ink}) does not stand out from the header");
    }

    [Fact]
    public void Home_and_back_in_the_practice_header_stand_out_from_the_header()
    {
        using var app = new PracticeApp();
        app.Open();
        AssertStandsOut(app, PracticeHeader.HomeName);
        app.Choose(PracticeCatalogue.ShortInterview);
        app.H.Click(GoName);
        AssertStandsOut(app, BackName);
        // Hovered, the caption keeps its light ink.
        app.H.Input.MovePointer(app.H.Get<Button>(BackName).Rect.Center());
        app.H.Frame();
        AssertStandsOut(app, BackName);
    }
}
