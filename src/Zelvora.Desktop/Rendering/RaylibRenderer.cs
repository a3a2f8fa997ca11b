using System.Numerics;
using Raylib_cs;
using Zelvora.Desktop.Text;
using Zelvora.Engine.Rendering;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// Draws the UI's canvas-unit calls into the window through Raylib: every coordinate goes through the viewport,
/// and nothing is drawn outside the canvas so the letterbox stays clean.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int ShadowLayers = 10;

    // Shapes carry their colour per vertex; the library's own shader also samples a white texel for each pixel, which a
    // software renderer pays for in every filled pixel. Same colours, without the texture fetch.
    private const string SolidFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly WindowViewport _viewport;
    private readonly TextEngine _text;
    private readonly TextureCache _textures = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Shader? _solid;
    private bool _solidOn;

    public RaylibRenderer(WindowViewport viewport, TextEngine text)
    {
        _viewport = viewport;
        _text = text;
        var solid = Raylib.LoadShaderFromMemory(null, SolidFragment);
        // A driver that cannot build it keeps the library's shader, which draws the same.
        if (Raylib.IsShaderValid(solid) && solid.Id != Rlgl.GetShaderIdDefault()) _solid = solid;
    }

    public int TextureUploads => _textures.Uploads;

    /// <summary>Starts a frame's UI: clips to the canvas, whose own background the UI paints.</summary>
    public void BeginCanvas()
    {
        _clips.Clear();
        _clips.Push(_viewport.CanvasPixels);
        ApplyClip();
    }

    public void EndCanvas()
    {
        Textured();
        _clips.Clear();
        Raylib.EndScissorMode();
        _textures.EndFrame();
        _text.EndFrame();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Solid();
        var px = _viewport.ToPixels(rect);
        float radius = cornerRadius * _viewport.Scale;
        if (radius < 0.5f) Raylib.DrawRectangleRec(ToRaylib(px), ToRaylib(color));
        else Raylib.DrawRectangleRounded(ToRaylib(px), Roundness(px, radius), Segments(radius), ToRaylib(color));
    }

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0 || thickness <= 0) return;
        Solid();
        var px = _viewport.ToPixels(rect);
        // At least one pixel, or a thin focus ring vanishes in a small window.
        float line = Math.Max(1, thickness * _viewport.Scale);
        // Raylib draws the line outside the rectangle it is given; the ring belongs inside, so it never spills over
        // its neighbours: hand Raylib the rectangle inset by the line.
        var inner = px.Inset(line);
        float radius = Math.Max(0, (cornerRadius * _viewport.Scale) - line);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), radius < 0.5f ? 0 : Roundness(inner, radius), Segments(radius), line, ToRaylib(color));
    }

    public void Shadow(Rect rect, float cornerRadius, float blur, Color color)
    {
        if (color.A == 0 || blur <= 0) return;
        Solid();
        var px = _viewport.ToPixels(rect);
        float step = blur * _viewport.Scale / ShadowLayers, radius = cornerRadius * _viewport.Scale;
        // The look is a stack of translucent layers, each a step larger; instead of filling every layer (ten times
        // the overdraw under a card) each band around the rectangle is drawn once, with the opacity the layers above
        // it would add up to. Under the rectangle nothing is drawn: what casts the shadow (a card, a list) covers it.
        float layer = 1 - MathF.Pow(1 - (color.A / 255f), 1f / ShadowLayers);
        for (int i = 1; i <= ShadowLayers; i++)
        {
            float grow = step * (i - 1);
            float alpha = 1 - MathF.Pow(1 - layer, ShadowLayers - i + 1);
            var band = new Rect(px.X - grow, px.Y - grow, px.Width + (2 * grow), px.Height + (2 * grow));
            float r = radius + grow;
            var tint = color with { A = (byte)Math.Clamp(MathF.Round(alpha * 255), 1, 255) };
            Raylib.DrawRectangleRoundedLinesEx(ToRaylib(band), Roundness(band, r), Segments(r + step), step, ToRaylib(tint));
        }
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.A == 0 || radius <= 0) return;
        Solid();
        float r = radius * _viewport.Scale;
        Raylib.DrawCircleSector(_viewport.ToPixels(center), r, 0, 360, Segments(r) * 4, ToRaylib(color));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (color.A == 0 || outerRadius <= 0 || startAngle == endAngle) return;
        Solid();
        float outer = outerRadius * _viewport.Scale, inner = Math.Max(0, innerRadius * _viewport.Scale);
        // Raylib measures from 3 o'clock; the interface from 12 o'clock, both clockwise on screen.
        int segments = Math.Max(8, (int)(Segments(outer) * 4 * Math.Abs(endAngle - startAngle) / 360));
        Raylib.DrawRing(_viewport.ToPixels(center), inner, outer, startAngle - 90, endAngle - 90, segments, ToRaylib(color));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        Textured();
        _text.Draw(text, topLeft, size, color);
    }

    public void DrawText(TextLine line, Vector2 topLeft, float size, Color color)
    {
        Textured();
        _text.Draw(line, topLeft, size, color);
    }

    public void DrawTexture(PixelTexture texture, Rect dest, Rect uv, Color tint, float rotationDegrees = 0)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        Textured();
        if (_textures.Get(texture) is not { } gpu) return;
        var source = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        var px = _viewport.ToPixels(dest);
        // Rotation turns the picture about the centre of its destination.
        var centred = new Rectangle(px.CenterX, px.CenterY, px.Width, px.Height);
        Raylib.DrawTexturePro(gpu, source, centred, new Vector2(px.Width / 2, px.Height / 2), rotationDegrees, ToRaylib(tint));
    }

    public void PushClip(Rect rect)
    {
        var px = _viewport.ToPixels(rect);
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(px) : px);
        ApplyClip();
    }

    public void PopClip()
    {
        // The canvas clip at the bottom is the frame's, not the UI's to remove.
        if (_clips.Count > 1) _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var c = _clips.Peek();
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int right = (int)MathF.Ceiling(c.Right), bottom = (int)MathF.Ceiling(c.Bottom);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    // Switching shaders ends the batch of quads, so the shader stays until a call needs the other one.
    private void Solid()
    {
        if (_solidOn || _solid is not { } shader) return;
        Raylib.BeginShaderMode(shader);
        _solidOn = true;
    }

    private void Textured()
    {
        if (!_solidOn) return;
        Raylib.EndShaderMode();
        _solidOn = false;
    }

    private static float Roundness(Rect px, float radius)
        => Math.Clamp(2 * radius / Math.Max(1, Math.Min(px.Width, px.Height)), 0, 1);

    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 2), 4, 32);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _textures.Dispose();
        if (_solid is { } shader) Raylib.UnloadShader(shader);
    }
}
