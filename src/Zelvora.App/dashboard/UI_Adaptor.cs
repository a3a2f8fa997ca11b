using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Dashboard;

/// <summary>Scales its element once, at start, by how much wider the screen is than <see cref="ReferenceRatio"/> (width to height).</summary>
public sealed class UI_Adaptor : Behaviour
{
    public float ReferenceRatio = 0.46f;
    public float ScreenRatio;
    public float NewScale;

    protected override void Start()
    {
        ScreenRatio = Engine.Screen.Width / (float)Engine.Screen.Height;
        NewScale = 1 - (ReferenceRatio / ScreenRatio);
        var element = Owner.GetComponent<UIElement>();
        if (element != null) element.Scale = 1 - NewScale;
    }
}
