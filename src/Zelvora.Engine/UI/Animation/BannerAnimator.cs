using System.Numerics;
using Zelvora.Engine.Core;

namespace Zelvora.Engine.UI;

/// <summary>
/// The notification banner's animation, with two states: "In" slides the banner down from above the top edge into
/// view, "Out" slides it back up out of view. The banner object stays active after "Out"; it is simply above the screen.
/// Runs on game time like delayed calls. The banner element is expected at the top (pivot at its top edge).
/// </summary>
public sealed class BannerAnimator : Behaviour
{
    public const string In = "In", Out = "Out";

    private UIElement? _element;
    private float _from, _to, _elapsed;
    private bool _playing;

    /// <summary>Distance of the shown banner below the top edge.</summary>
    public float ShownY { get; set; } = Theme.Grid * 6;

    public float Seconds { get; set; } = 0.35f;

    /// <summary>The look of the message shown (see <see cref="Widgets.SetBannerTone"/>).</summary>
    public BannerTone Tone { get; internal set; }

    /// <summary>The state last played ("Out" before any).</summary>
    public string State { get; private set; } = Out;

    public bool IsPlaying => _playing;

    /// <summary>True when the banner has arrived in view.</summary>
    public bool IsInView => State == In && !_playing;

    private UIElement Element => _element ??= Owner.GetComponent<UIElement>() ?? throw new InvalidOperationException($"{Owner.Name}: the banner animation needs a UI element.");

    /// <summary>Where the banner rests while out: its whole height above the top edge.</summary>
    public float HiddenY => -(Element.Size.Y + (Theme.ShadowBlur * 2));

    /// <summary>Plays "In" or "Out"; other names are logged and ignored.</summary>
    public void Play(string state)
    {
        if (state != In && state != Out)
        {
            (Owner.Scene?.Engine ?? Engine)?.Log.Warning($"{Owner.Name}: no animation state \"{state}\".");
            return;
        }
        State = state;
        _from = Element.Position.Y;
        _to = state == In ? ShownY : HiddenY;
        _elapsed = 0;
        _playing = true;
    }

    /// <summary>Puts the banner out of view at once, as it starts.</summary>
    public void ResetOut()
    {
        State = Out;
        _playing = false;
        Element.Position = Element.Position with { Y = HiddenY };
    }

    protected override void OnCloned() => _element = null;

    protected override void Awake()
    {
        if (!_playing && State == Out) Element.Position = Element.Position with { Y = HiddenY };
    }

    protected internal override void Update()
    {
        // Out of view whatever its height: a banner as high as its message changes height with each one.
        if (!_playing && State == Out)
        {
            Element.Position = Element.Position with { Y = HiddenY };
            return;
        }
        if (!_playing) return;
        _elapsed += Engine.Clock.DeltaTime;
        float t = Seconds <= 0 ? 1 : Math.Min(1, _elapsed / Seconds);
        float eased = Easing.Evaluate(State == In ? Ease.OutCubic : Ease.InCubic, t);
        Element.Position = new Vector2(Element.Position.X, _from + ((_to - _from) * eased));
        if (t >= 1) _playing = false;
    }
}

/// <summary>What the banner's message is: news (a success, a step under way) or an error the user must act on.</summary>
public enum BannerTone
{
    Notice,
    Error,
}
