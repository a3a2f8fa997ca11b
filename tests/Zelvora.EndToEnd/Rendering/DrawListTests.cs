using System.Numerics;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine.Rendering;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.EndToEnd.Rendering;

/// <summary>Which part of the canvas a frame must redraw, from its draw list set against the previous frame's.</summary>
public class DrawListTests
{
    private static readonly Rect Whole = new(0, 0, 1080, 1920);
    private static readonly Color Navy = Color.FromHex("#14213D");
    private static readonly Color Teal = Color.FromHex("#14B8A6");
    private static readonly PixelTexture Picture = new(2, 2);

    private static void Screen(IRenderer r)
    {
        r.FillRect(new Rect(0, 0, 1080, 200), Navy);
        r.FillRect(new Rect(100, 400, 200, 100), Teal, 24);
        r.PushClip(new Rect(0, 600, 1080, 400));
        r.FillRect(new Rect(50, 650, 100, 100), Teal);
        r.PopClip();
        r.DrawTexture(Picture, new Rect(500, 1200, 400, 400), Rect.Unit, Color.White);
    }

    public static TheoryData<string, Rect?> Cases => new()
    {
        { "nothing", null },
        { "recoloured button", new Rect(100, 400, 200, 100) },
        { "moved button", new Rect(100, 400, 300, 100) },
        // Two letters of 20 on a line of 50, and a margin of a quarter of the size (40) round them.
        { "new text", new Rect(90, 1690, 60, 70) },
        { "removed header", new Rect(0, 0, 1080, 200) },
        { "new picture version", new Rect(500, 1200, 400, 400) },
        { "clip shrunk", new Rect(0, 600, 1080, 400) },
        // The old block and the part of the taller one its clip lets through.
        { "clipped call grown past its clip", new Rect(50, 650, 100, 350) },
        { "header drawn last", Whole },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_came_went_or_changed_is_redrawn(string change, Rect? expected)
    {
        var measurer = new FixedMeasurer();
        var before = new DrawList(measurer);
        var now = new DrawList(measurer);
        Picture.Write(2, 2, new byte[16]);
        Screen(before);
        switch (change)
        {
            case "nothing": Screen(now); break;
            case "recoloured button": Replace(now, 1, r => r.FillRect(new Rect(100, 400, 200, 100), Navy, 24)); break;
            case "moved button": Replace(now, 1, r => r.FillRect(new Rect(200, 400, 200, 100), Teal, 24)); break;
            case "new text":
                Screen(now);
                now.DrawText("Hi", new Vector2(100, 1700), 40, Navy);
                break;
            case "removed header": Replace(now, 0, _ => { }); break;
            case "new picture version":
                Picture.Write(2, 2, new byte[16]);
                Screen(now);
                break;
            case "clip shrunk":
                Replace(now, 2, r =>
                {
                    r.PushClip(new Rect(0, 600, 1080, 200));
                    r.FillRect(new Rect(50, 650, 100, 100), Teal);
                    r.PopClip();
                });
                break;
            case "clipped call grown past its clip":
                Replace(now, 2, r =>
                {
                    r.PushClip(new Rect(0, 600, 1080, 400));
                    r.FillRect(new Rect(50, 650, 100, 1000), Teal);
                    r.PopClip();
                });
                break;
            case "header drawn last":
                Replace(now, 0, _ => { });
                now.FillRect(new Rect(0, 0, 1080, 200), Navy);
                break;
        }
        Assert.Equal(expected, DrawList.Difference(before, now, Whole));
    }

    // Draws the screen with part number <paramref name="part"/> (0 header, 1 button, 2 clipped block, 3 picture) drawn
    // by <paramref name="instead"/>.
    private static void Replace(IRenderer r, int part, Action<IRenderer> instead)
    {
        if (part == 0) instead(r); else r.FillRect(new Rect(0, 0, 1080, 200), Navy);
        if (part == 1) instead(r); else r.FillRect(new Rect(100, 400, 200, 100), Teal, 24);
        if (part == 2) instead(r);
        else
        {
            r.PushClip(new Rect(0, 600, 1080, 400));
            r.FillRect(new Rect(50, 650, 100, 100), Teal);
            r.PopClip();
        }
        if (part == 3) instead(r); else r.DrawTexture(Picture, new Rect(500, 1200, 400, 400), Rect.Unit, Color.White);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float size) => new(text.Length * 20, 50);

        public float LineHeight(float size) => 50;
    }
}
