using System.Numerics;
using Raylib_cs;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine;

namespace Zelvora.Desktop.Input;

/// <summary>Reads Raylib's mouse, keyboard, text and wheel state once a frame and hands it to the UI in canvas units.</summary>
public sealed class RaylibInput
{
    private readonly CanvasViewport _viewport;
    private readonly GameEngine _engine;

    public RaylibInput(CanvasViewport viewport, GameEngine engine)
    {
        _viewport = viewport;
        _engine = engine;
    }

    public Vector2 PointerCanvas { get; private set; }

    public void Poll()
    {
        PointerCanvas = _viewport.ToCanvas(Raylib.GetMousePosition());
    }
}
