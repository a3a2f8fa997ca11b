/*
 * Tests two things DrawList does with recorded calls, with no window or graphics device.
 * Difference compares two frames' lists and gives the rectangle to redraw, or null when they
 * match. Replay sends a list on to another renderer for one area and leaves out what an opaque
 * call hides. The replay tests record the result in a second DrawList and use Difference to
 * compare it with a hand-built one, so they depend on Difference being right.
 */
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
    /// <summary>
    /// Shared by the cases that draw the screen. Its content version carries over from one case to
    /// the next, so each case must record its own before list after writing to it.
    /// </summary>
    private static readonly PixelTexture Picture = new(2, 2);

    /// <summary>
    /// The reference screen, in four parts: header, rounded button, clipped block and picture.
    /// Replace repeats the same numbers, so a change here must be made there too, or every case
    /// built with Replace reports extra differences.
    /// </summary>
    private static void Screen(IRenderer r)
    {
        r.FillRect(new Rect(0, 0, 1080, 200), Navy);
        r.FillRect(new Rect(100, 400, 200, 100), Teal, 24);
        r.PushClip(new Rect(0, 600, 1080, 400));
        r.FillRect(new Rect(50, 650, 100, 100), Teal);
        r.PopClip();
        r.DrawTexture(Picture, new Rect(500, 1200, 400, 400), Rect.Unit, Color.White);
    }

    /// <summary>
    /// Each row names a change, which the switch in the test carries out, and the canvas rectangle
    /// it must dirty. Null means there is nothing to redraw.
    /// </summary>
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
            // The old button covers x 100 to 300 and the new one 200 to 400, so the expected
            // rectangle is their union, 300 wide: the old place must be repainted as well.
            case "moved button": Replace(now, 1, r => r.FillRect(new Rect(200, 400, 200, 100), Teal, 24)); break;
            case "new text":
                Screen(now);
                now.DrawText("Hi", new Vector2(100, 1700), 40, Navy);
                break;
            case "removed header": Replace(now, 0, _ => { }); break;
            case "new picture version":
                // Writes the same bytes again, so the pixels are equal and only the write itself
                // can mark the picture as changed. The before list was recorded ahead of it.
                Picture.Write(2, 2, new byte[16]);
                Screen(now);
                break;
            case "clip shrunk":
                Replace(now, 2, r =>
                {
                    // The block at y 650 to 750 is visible under both clips, yet the expected area
                    // is the whole of the larger clip, not just the block.
                    r.PushClip(new Rect(0, 600, 1080, 200));
                    r.FillRect(new Rect(50, 650, 100, 100), Teal);
                    r.PopClip();
                });
                break;
            case "clipped call grown past its clip":
                Replace(now, 2, r =>
                {
                    r.PushClip(new Rect(0, 600, 1080, 400));
                    // The block would now reach y 1650, but the clip ends at 1000, so only 1000 -
                    // 650 = 350 units of height count.
                    r.FillRect(new Rect(50, 650, 100, 1000), Teal);
                    r.PopClip();
                });
                break;
            // The same calls as before in another order. Order decides what lies on top, and this
            // case expects the whole canvas, not just the header.
            case "header drawn last":
                Replace(now, 0, _ => { });
                now.FillRect(new Rect(0, 0, 1080, 200), Navy);
                break;
        }
        Assert.Equal(expected, DrawList.Difference(before, now, Whole));
    }

    /// <summary>
    /// The part being redrawn in the replay tests, spanning 100 to 500 on both axes. The rectangles
    /// in Covers are chosen against these edges.
    /// </summary>
    private static readonly Rect Area = new(100, 100, 400, 400);

    /// <summary>
    /// Makes an opaque white 5 × 5 picture, with one pixel made fully transparent when an index
    /// from 0 to 24 is given. The default of -1 leaves all of them opaque.
    /// </summary>
    private static PixelTexture Picture5(int clearPixel = -1)
    {
        // 25 pixels: a whole run of vector words and a tail, so a clear pixel is looked for in both.
        var rgba = new byte[5 * 5 * 4];
        Array.Fill(rgba, (byte)255);
        // Alpha is the fourth byte of a pixel, so pixel 24 clears byte 99, the last of the 100.
        if (clearPixel >= 0) rgba[(clearPixel * 4) + 3] = 0;
        var picture = new PixelTexture(5, 5);
        picture.Write(5, 5, rgba);
        return picture;
    }

    /// <summary>
    /// The flag says whether the call hides everything beneath it in Area. That takes an opaque,
    /// unrounded, unturned call that reaches every edge; the false rows each break one of these
    /// conditions.
    /// </summary>
    public static TheoryData<string, Action<IRenderer>, bool> Covers()
    {
        PixelTexture opaque = Picture5(), clearFirst = Picture5(0), clearLast = Picture5(24);
        return new()
        {
        { "opaque fill over the area", r => r.FillRect(new Rect(50, 50, 600, 600), Teal), true },
        { "the area exactly, by an opaque picture", r => r.DrawTexture(opaque, Area, Rect.Unit, Color.White), true },
        { "rounded fill", r => r.FillRect(new Rect(50, 50, 600, 600), Teal, 8), false },
        { "translucent fill", r => r.FillRect(new Rect(50, 50, 600, 600), Teal with { A = 200 }), false },
        { "fill a pixel short of the area", r => r.FillRect(new Rect(101, 100, 400, 400), Teal), false },
        { "picture with a clear first pixel", r => r.DrawTexture(clearFirst, Area, Rect.Unit, Color.White), false },
        { "picture with a clear last pixel", r => r.DrawTexture(clearLast, Area, Rect.Unit, Color.White), false },
        { "faded opaque picture", r => r.DrawTexture(opaque, Area, Rect.Unit, Color.White with { A = 128 }), false },
        { "turned opaque picture", r => r.DrawTexture(opaque, Area, Rect.Unit, Color.White, 90), false },
        {
            "opaque fill inside a narrower clip", r =>
            {
                // The fill is large enough, but the clip lets it through only for x 100 to 300,
                // which leaves the right half of Area showing.
                r.PushClip(new Rect(100, 100, 200, 400));
                r.FillRect(new Rect(50, 50, 600, 600), Teal);
                r.PopClip();
            },
            false
        },
        };
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void What_an_opaque_call_covers_in_the_redrawn_area_is_not_drawn(string cover, Action<IRenderer> draw, bool hides)
    {
        var measurer = new FixedMeasurer();
        var list = new DrawList(measurer);
        // Rounded, so it hides nothing itself: the background must go under it.
        list.FillRect(Whole, Navy, 24);
        draw(list);
        // Drawn after the cover, so it must survive the replay whether or not the cover hides the
        // background.
        list.DrawText("Hi", new Vector2(150, 150), 40, Navy);

        var replayed = new DrawList(measurer);
        // Replays into a list instead of a screen. The colour is what Area is filled with first
        // when the cover leaves some of it showing.
        list.Replay(replayed, Area, Color.White);

        // What reaches the target, as a list of its own: the cover and what follows it always; the background and
        // the call under the cover only when the cover leaves some of the area showing.
        var expected = new DrawList(measurer);
        expected.PushClip(Area);
        if (!hides)
        {
            expected.FillRect(Area, Color.White);
            expected.FillRect(Whole, Navy, 24);
        }
        // Runs the same delegate a second time. The pictures it captures are not written in
        // between, so both lists see the same picture version.
        draw(expected);
        expected.DrawText("Hi", new Vector2(150, 150), 40, Navy);
        expected.PopClip();
        // Null means the two lists hold matching calls. The row's name is the failure message.
        Assert.True(DrawList.Difference(expected, replayed, Whole) is null, cover);
    }

    // Draws the screen with part number <paramref name="part"/> (0 header, 1 button, 2 clipped block, 3 picture) drawn
    // by <paramref name="instead"/>.
    private static void Replace(IRenderer r, int part, Action<IRenderer> instead)
    {
        // The parts not replaced must match Screen call for call and in the same order, so that
        // the replaced part is the only difference. For part 2 the delegate also stands in for the
        // clip and must push and pop its own.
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

    /// <summary>
    /// Gives text a size that depends only on its length, so that expected text rectangles can be
    /// worked out by hand without a font: "Hi" is 40 × 50 at any size.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float size) => new(text.Length * 20, 50);

        public float LineHeight(float size) => 50;
    }
}
