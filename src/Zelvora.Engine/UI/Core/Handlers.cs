using Zelvora.Engine.Input;

namespace Zelvora.Engine.UI;

/// <summary>Takes a press that moves far enough to become a drag (scroll views, page views, text selection).</summary>
public interface IDragHandler
{
    void OnBeginDrag(System.Numerics.Vector2 position);
    void OnDrag(System.Numerics.Vector2 position, System.Numerics.Vector2 delta);
    void OnEndDrag(System.Numerics.Vector2 position);

    /// <summary>Whether a drag that has moved by <paramref name="delta"/> so far is this handler's (a vertical list leaves sideways swipes to a page view around it).</summary>
    bool TakesDrag(System.Numerics.Vector2 delta) => true;
}

/// <summary>Takes wheel turns over it; returns false to let an element further up take them.</summary>
public interface IScrollHandler
{
    bool OnScroll(float notches);
}

/// <summary>Takes key presses when it or a control inside it has focus; returns true when it used the key.</summary>
public interface IKeyHandler
{
    bool OnKey(InputEvent key, InputState input);
}

/// <summary>A popup that the back key or a click outside closes before anything else sees them.</summary>
public interface IPopup
{
    bool IsOpen { get; }
    void ClosePopup();
}
