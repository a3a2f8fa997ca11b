using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Core;

/// <summary>
/// The banner's animation with its two states: "In" slides it down from above the top edge into view, "Out" slides it
/// back up. Progress runs on game time while the banner is active, so a manual clock drives it in tests.
/// </summary>
public sealed class NotificationAnimator : Behaviour
{
    public const string In = "In";
    public const string Out = "Out";

    /// <summary>Seconds a slide takes; short enough to finish well inside the banner's shortest stay.</summary>
    public const float SlideSeconds = 0.3f;

    private float _progress = 1;

    /// <summary>The state last played; "Out" before the first play, when the banner waits above the screen.</summary>
    public string State { get; private set; } = Out;

    /// <summary>The banner's top edge when in view, in canvas units below the top.</summary>
    public float ShownY { get; set; } = 48;

    private UIElement Element => Owner.GetComponent<UIElement>() ?? throw new InvalidOperationException("The banner has no element to move.");

    /// <summary>True when the banner sits fully in view at the end of its "In".</summary>
    public bool IsInView => State == In && _progress >= 1;

    public void Play(string state)
    {
        if (state != In && state != Out) throw new ArgumentException($"The banner has no state '{state}'.", nameof(state));
        State = state;
        _progress = 0;
        Place();
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (_progress >= 1) return;
        _progress = Math.Min(1, _progress + (Engine.Clock.DeltaTime / SlideSeconds));
        Place();
    }

    private void Place()
    {
        var e = Element;
        float hidden = -e.Size.Y - ShownY;
        float from = State == In ? hidden : ShownY;
        float to = State == In ? ShownY : hidden;
        // Ease out: fast at first, settling into place.
        float t = 1 - ((1 - _progress) * (1 - _progress));
        e.Position = e.Position with { Y = from + ((to - from) * t) };
    }
}
