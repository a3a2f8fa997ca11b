/*
 * Gives tests a controller on a minimal scene whose busy panel and banner can be read as plain
 * properties. Open must come first: it builds the canvas and overlay and returns the component
 * that Run then drives.
 */
using System.Collections;
using Zelvora.App.Core;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>A banner-style controller with the real busy panel and banner, for driving exchange steps in tests.</summary>
public sealed class FrameOwner : BannerStyleController
{
    public const string SceneName = "FrameTest";

    public bool BusyShown => LoadingScreen.ActiveSelf;
    public string BannerText => NotificationText.Value;
    public string BannerState => NotificationAnimator.State;
    public bool BannerActive => NotificationManagerInstance.Owner.ActiveSelf;

    public void Run(IEnumerator step)
    {
        // Shown before the step starts, so whatever the step does to the panel comes later and is
        // what BusyShown reports.
        ShowLoadingScreen();
        StartStep(step);
    }

    public static FrameOwner Open(AppHost host)
    {
        host.Harness.Start(scene =>
        {
            var canvas = Widgets.Canvas(scene, "Canvas");
            var owner = canvas.Owner.AddComponent<FrameOwner>();
            StatusOverlayTemplate.Build(canvas.Owner, owner);
        }, SceneName);
        return host.Harness.Find("Canvas").GetComponent<FrameOwner>()!;
    }
}
