using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// The root of a UI tree: the whole 1080 × 1920 reference canvas. While enabled it is laid out, drawn and fed input
/// every frame by the engine's <see cref="UiSystem"/>; canvases with a higher <see cref="SortOrder"/> draw on top and
/// get the pointer first.
/// Host contract: the desktop registers its <see cref="IRenderer"/> and <see cref="ITextMeasurer"/> in
/// <c>engine.Services</c>, keeps <c>engine.Screen</c> at the window's pixel size and feeds <c>engine.Input</c>;
/// it calls <c>engine.Tick</c> between its begin- and end-of-drawing calls, because canvases draw in the late phase.
/// App code builds screens as children of a canvas (see <see cref="Widgets"/>).
/// </summary>
public sealed class Canvas : UIElement
{
    public Canvas()
    {
        AnchorMin = AnchorMax = Pivot = System.Numerics.Vector2.Zero;
        Size = new System.Numerics.Vector2(CanvasViewport.Width, CanvasViewport.Height);
    }

    public int SortOrder { get; set; }

    /// <summary>Painted behind everything on this canvas; transparent draws nothing.</summary>
    public Color Background { get; set; } = Color.Transparent;

    public UiSystem? Ui { get; private set; }

    protected override void OnEnable()
    {
        Ui = UiSystem.For(Engine);
        Ui.Add(this);
    }

    protected override void OnDisable() => Ui?.Remove(this);

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (Background.A > 0) renderer.FillRect(Rect, Background);
    }
}
