/*
 * Gives tests a controller wired to a message panel on a minimal scene: Open builds the scene and
 * returns the component, Run starts a step on it without showing the panel first, and PanelShown
 * tells whether it is up.
 */
using System.Collections;
using Zelvora.App.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>A message-panel controller with the real panel, for driving exchange steps in tests.</summary>
public sealed class PanelOwner : MessagePanelController
{
    public bool PanelShown => LoadingScreen.ActiveSelf;

    public void Run(IEnumerator step) => StartStep(step);

    public static PanelOwner Open(AppHost host)
    {
        host.Harness.Start(scene =>
        {
            var canvas = Widgets.Canvas(scene, "Canvas");
            var owner = canvas.Owner.AddComponent<PanelOwner>();
            MessagePanelTemplate.Build(canvas.Owner, owner);
        }, "PanelTest");
        return host.Harness.Find("Canvas").GetComponent<PanelOwner>()!;
    }
}
