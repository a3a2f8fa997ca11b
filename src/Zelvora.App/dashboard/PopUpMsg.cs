using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Dashboard;

/// <summary>A message panel that, a second after it is shown, drops out of view with a back-in swing and hides itself.</summary>
public sealed class PopUpMsg : Behaviour
{
    public static readonly Vector2 AwayPosition = new(0, -1500);

    private UIElement? _element;
    private Vector2 _restPosition;

    protected override void OnEnable()
    {
        // The move only takes it away; each showing starts again from where the template put it.
        if (_element == null)
        {
            _element = Owner.GetComponent<UIElement>();
            if (_element != null) _restPosition = _element.Position;
        }
        else _element.Position = _restPosition;
        Invoke(nameof(WaitCall), 1);
    }

    public void WaitCall()
    {
        if (_element != null) Tween.Move(_element, AwayPosition, 0.5f, Ease.InBack, snapping: true);
        Invoke(nameof(WaitCallFalse), 0.7f);
    }

    public void WaitCallFalse() => Owner.SetActive(false);
}
