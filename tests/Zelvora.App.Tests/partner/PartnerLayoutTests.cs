/*
 * Takes one app per window size through the partner edition's screens and checks the layout at
 * each stop. Ordinary clicks lead as far as the review; the loading, uploading and no-questions
 * states are then switched on directly through the manager, so no transfer or special server reply
 * is needed. Each forced state is cleared before an unrelated one is checked.
 */
using Zelvora.App.Interview.Partner;
using Zelvora.App.Scenes.Practice;
using static Zelvora.App.Scenes.Partner.PartnerInterviewScene;
using static Zelvora.App.Scenes.Partner.PartnerStartScene;

namespace Zelvora.App.Tests.Partner;

/// <summary>Every screen of the partner edition, at the smallest and the reference window size: nothing overlaps, sticks out or clips.</summary>
public sealed class PartnerLayoutTests
{
    /// <summary>
    /// Fails at the first screen with problems and lists them all under its name, so later screens
    /// are not reached in that run.
    /// </summary>
    private static void Check(PartnerApp app, string screen)
    {
        var problems = app.H.LayoutProblems();
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task Every_screen_lays_out_cleanly(int width, int height)
    {
        using var app = new PartnerApp();
        app.Host.Engine.Screen.Width = width;
        app.Host.Engine.Screen.Height = height;
        app.OpenStart();
        Check(app, "start");
        app.H.Click(GetStartedName);
        app.Host.Advance(0.1);
        Check(app, "how it works");
        app.H.Click(ProceedName);
        app.Host.Advance(0.1);
        Check(app, "interview instructions");
        app.Manager.ShowLoadingScreen(QTV_MainAppManager.LoadingMessage, -1);
        Check(app, "loading");
        app.Manager.HideLoadingScreen();
        app.StartInterview();
        await app.AnswerBySkippingAsync();
        Check(app, "review");
        // The pop-up at 45.3 percent and the message panel are shown together, because they have
        // to fit beside each other.
        app.Manager.UploadingPopUp.SetActive(true);
        app.Manager.DisplayUploadState(0.453f);
        // The longest message the panel shows beside the pop-up: a report's refusal from the server.
        app.Manager.ShowLoadingScreen("The recording was not found in your uploads. Please upload it again.", 2);
        Check(app, "uploading with a message");
        app.Manager.UploadingPopUp.SetActive(false);
        app.Manager.HideLoadingScreen();
        app.Manager.NoDataAvailableScreen.SetActive(true);
        Check(app, "no questions");
        Assert.True(app.H.IsShown(NoDataHomeName));
    }
}
