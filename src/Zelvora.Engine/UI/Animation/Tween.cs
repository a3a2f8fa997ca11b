using System.Numerics;
using Zelvora.Engine.Core;

namespace Zelvora.Engine.UI;

/// <summary>
/// Moves an element's <see cref="UIElement.Position"/> to a target over a time on an easing curve, in game time, and
/// rests when done. A new move of the same element replaces the one running (and reuses its component).
/// </summary>
public sealed class Tween : Behaviour
{
    private UIElement _target = null!;
    private Vector2 _from, _to;
    private float _duration, _elapsed;
    private Ease _ease;
    private bool _snapping;
    private bool _begun;

    public event Action? Completed;

    public bool IsRunning => !IsDestroyed && Enabled;

    /// <summary>Starts moving <paramref name="element"/> to <paramref name="to"/>; with <paramref name="snapping"/> positions land on whole units.</summary>
    public static Tween Move(UIElement element, Vector2 to, float seconds, Ease ease = Ease.OutQuad, bool snapping = false)
    {
        var tween = element.Owner.Components.OfType<Tween>().FirstOrDefault(t => !t.IsDestroyed);
        bool fresh = tween == null;
        tween ??= new Tween();
        tween._target = element;
        tween._to = to;
        tween._duration = Math.Max(0, seconds);
        tween._ease = ease;
        tween._snapping = snapping;
        tween._elapsed = 0;
        tween._begun = false;
        tween.Completed = null;
        if (fresh) element.Owner.AddComponent(tween!);
        else tween.Enabled = true;
        return tween;
    }

    protected internal override void ResolveReferences(IReadOnlyDictionary<SceneObject, SceneObject> map) => _target = Remap(_target, map);

    /// <summary>Stops where the element is now; Completed does not fire.</summary>
    public void Kill() => Enabled = false;

    protected internal override void Update()
    {
        if (!_begun)
        {
            // The start is read when the move begins, so a position set in the same frame is where it starts from.
            _from = _target.Position;
            _begun = true;
        }
        _elapsed += Engine.Clock.DeltaTime;
        float t = _duration <= 0 ? 1 : Math.Min(1, _elapsed / _duration);
        var p = Vector2.Lerp(_from, _to, Easing.Evaluate(_ease, t));
        _target.Position = _snapping ? new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) : p;
        if (t < 1) return;
        Enabled = false;
        Completed?.Invoke();
    }
}
