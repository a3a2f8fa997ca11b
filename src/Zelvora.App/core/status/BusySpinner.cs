using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>Keeps a ring filling and emptying while the busy panel is up, so the user sees the app is still alive.</summary>
public sealed class BusySpinner : Behaviour
{
    public const float CycleSeconds = 1.2f;

    private float _phase;

    protected override void Update()
    {
        var ring = Owner.GetComponent<Image>();
        if (ring == null) return;
        _phase = (_phase + (Engine.Clock.UnscaledDeltaTime / CycleSeconds)) % 2;
        ring.FillAmount = _phase <= 1 ? _phase : 2 - _phase;
    }
}
