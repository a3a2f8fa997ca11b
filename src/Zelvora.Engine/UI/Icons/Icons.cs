/*
 * Defines each icon as a shared IconShape, built by chained calls that each append a part, or
 * alter the last one, and return the same shape. Those calls work in place, so calling one on an
 * icon elsewhere changes it for every user, while rasters already cached by Icon keep the old
 * look. Static fields initialise in textual order, so All must stay below the icons it lists, and
 * a new icon has to be added to it by hand.
 */
namespace Zelvora.Engine.UI;

/// <summary>
/// The app's icon set: one outline style on the 24-unit grid (2-unit strokes, round ends, 2 units of air at the
/// edges), filled only where a shape must read as solid (play, record, the dots of "more").
/// </summary>
public static class Icons
{
    /// <summary>
    /// Strokes reach half of this to each side of their points, so a point at 3 puts the outer edge
    /// at 2.
    /// </summary>
    private const float W = 2;

    public static readonly IconShape Home = new IconShape("home")
        .Line(W, 3, 11, 12, 3.5f, 21, 11)
        .Line(W, 5.5f, 9.5f, 5.5f, 20.5f, 18.5f, 20.5f, 18.5f, 9.5f)
        .Line(W, 10, 20.5f, 10, 15, 14, 15, 14, 20.5f);

    /// <summary>
    /// Forward is this chevron mirrored about x = 12 (15 becomes 9, 7.5 becomes 16.5), so change
    /// both together.
    /// </summary>
    public static readonly IconShape Back = new IconShape("back").Line(W, 15, 4.5f, 7.5f, 12, 15, 19.5f);

    public static readonly IconShape Forward = new IconShape("forward").Line(W, 9, 4.5f, 16.5f, 12, 9, 19.5f);

    public static readonly IconShape Close = new IconShape("close").Line(W, 5.5f, 5.5f, 18.5f, 18.5f).Line(W, 18.5f, 5.5f, 5.5f, 18.5f);

    public static readonly IconShape Jobs = new IconShape("jobs")
        .Frame(3, 7, 18, 13, 2.5f, W)
        .Line(W, 9, 7, 9, 4.5f, 15, 4.5f, 15, 7)
        .Line(W, 3.5f, 12.5f, 20.5f, 12.5f)
        .Disc(12, 12.5f, 1.6f);

    /// <summary>
    /// The frame's right side is at 2.5 + 13.5 = 16, where the lens loop begins, so the two strokes
    /// join.
    /// </summary>
    public static readonly IconShape Video = new IconShape("video")
        .Frame(2.5f, 6, 13.5f, 12, 2.5f, W)
        .Loop(W, 16, 10.5f, 21.5f, 7.5f, 21.5f, 16.5f, 16, 13.5f);

    public static readonly IconShape Feedback = new IconShape("feedback")
        .Frame(3, 4, 18, 13, 3, W)
        .Line(W, 8, 17, 7, 21, 12.5f, 17)
        .Line(W, 7.5f, 9, 16.5f, 9)
        .Line(W, 7.5f, 12.5f, 13, 12.5f);

    public static readonly IconShape More = new IconShape("more").Disc(5, 12, 2).Disc(12, 12, 2).Disc(19, 12, 2);

    /// <summary>
    /// Cut turns the disc before it into an eraser for the track, so the line does not show through
    /// the knob's hole. The ring must come after it, and its outer radius of 2.2 + 1 = 3.2 covers
    /// the edge of the 3-unit cut.
    /// </summary>
    public static readonly IconShape Settings = new IconShape("settings")
        .Line(W, 4, 7, 20, 7).Disc(9, 7, 3).Cut(0).Ring(9, 7, 2.2f, W)
        .Line(W, 4, 17, 20, 17).Disc(15, 17, 3).Cut(0).Ring(15, 17, 2.2f, W);

    public static readonly IconShape Play = new IconShape("play")
        .Polygon(8, 5, 19, 12, 8, 19).Loop(W, 8, 5, 19, 12, 8, 19);

    /// <summary>
    /// Box is filled and gains no stroke width, so the bars span 6 to 10 and 14 to 18 exactly.
    /// </summary>
    public static readonly IconShape Pause = new IconShape("pause").Box(6, 4.5f, 4, 15, 1.5f).Box(14, 4.5f, 4, 15, 1.5f);

    public static readonly IconShape Stop = new IconShape("stop").Box(5.5f, 5.5f, 13, 13, 2.5f);

    /// <summary>
    /// The disc ends at 7 and the ring starts at 9.5 - 0.75 = 8.75, leaving a clear gap of 1.75.
    /// </summary>
    public static readonly IconShape Record = new IconShape("record").Disc(12, 12, 7).Ring(12, 12, 9.5f, 1.5f);

    /// <summary>
    /// Going clockwise from 285 to 235 wraps past 12 o'clock and spans 310 degrees. The arc starts
    /// near (4.8, 10.4), on the corner of the arrow head.
    /// </summary>
    public static readonly IconShape Restart = new IconShape("restart")
        .Arc(12.5f, 12.5f, 8, W, 285, 235)
        .Line(W, 4.5f, 4.5f, 4.5f, 10.5f, 10.5f, 10.5f);

    public static readonly IconShape Upload = new IconShape("upload")
        .Line(W, 12, 15.5f, 12, 4)
        .Line(W, 7, 9, 12, 4, 17, 9)
        .Line(W, 4, 15, 4, 20, 20, 20, 20, 15);

    /// <summary>
    /// The links end on the ring strokes, not at the ring centres, which keeps the holes open.
    /// </summary>
    public static readonly IconShape Share = new IconShape("share")
        .Ring(18, 5.5f, 2.5f, W).Ring(6, 12, 2.5f, W).Ring(18, 18.5f, 2.5f, W)
        .Line(W, 8.3f, 10.8f, 15.7f, 6.8f)
        .Line(W, 8.3f, 13.2f, 15.7f, 17.2f);

    public static readonly IconShape Check = new IconShape("check").Line(W, 4.5f, 12.5f, 9.5f, 17.5f, 19.5f, 6.5f);

    public static readonly IconShape CheckCircle = new IconShape("check-circle")
        .Ring(12, 12, 9, W).Line(W, 7.5f, 12.5f, 10.5f, 15.5f, 16.5f, 9);

    public static readonly IconShape Alert = new IconShape("alert")
        .Ring(12, 12, 9, W).Line(W, 12, 7, 12, 12.5f).Disc(12, 16.3f, 1.3f);

    public static readonly IconShape Info = new IconShape("info")
        .Ring(12, 12, 9, W).Line(W, 12, 11, 12, 16.5f).Disc(12, 7.7f, 1.3f);

    public static readonly IconShape Mail = new IconShape("mail")
        .Frame(3, 5, 18, 14, 2.5f, W)
        .Line(W, 4, 7, 12, 13, 20, 7);

    /// <summary>
    /// A curve gets only halfway to its control point: with control x 5.5 the left meridian's
    /// middle is at x 8.75.
    /// </summary>
    public static readonly IconShape Globe = new IconShape("globe")
        .Ring(12, 12, 9, W)
        .Line(W, 3.5f, 12, 20.5f, 12)
        .Curve(W, 12, 3, 5.5f, 12, 12, 21)
        .Curve(W, 12, 3, 18.5f, 12, 12, 21);

    public static readonly IconShape Shield = new IconShape("shield")
        .Curve(W, 12, 21, 4.5f, 17.5f, 4.5f, 11)
        .Curve(W, 12, 21, 19.5f, 17.5f, 19.5f, 11)
        .Line(W, 4.5f, 11, 4.5f, 6, 12, 3, 19.5f, 6, 19.5f, 11)
        .Line(W, 8.5f, 12, 11, 14.5f, 15.5f, 9.5f);

    /// <summary>
    /// The back sheet is an open line whose ends stop short of the front frame, so no Cut is
    /// needed.
    /// </summary>
    public static readonly IconShape Copy = new IconShape("copy")
        .Frame(8.5f, 8.5f, 12, 12, 2.5f, W)
        .Line(W, 15.5f, 5.5f, 15.5f, 3.5f, 3.5f, 3.5f, 3.5f, 15.5f, 5.5f, 15.5f);

    public static readonly IconShape Folder = new IconShape("folder")
        .Loop(W, 3, 6, 3, 19, 21, 19, 21, 8.5f, 11.5f, 8.5f, 9.5f, 6);

    public static readonly IconShape Search = new IconShape("search").Ring(10.5f, 10.5f, 6.5f, W).Line(W, 15.5f, 15.5f, 20, 20);

    public static readonly IconShape SignOut = new IconShape("sign-out")
        .Line(W, 14, 4, 5, 4, 5, 20, 14, 20)
        .Line(W, 10, 12, 20.5f, 12)
        .Line(W, 17, 8.5f, 20.5f, 12, 17, 15.5f);

    /// <summary>
    /// From 270 to 90 the arc passes 12 o'clock, giving the upper half circle as shoulders;
    /// Microphone swaps the angles to get the lower half.
    /// </summary>
    public static readonly IconShape Person = new IconShape("person")
        .Ring(12, 8, 4, W)
        .Arc(12, 21, 7.5f, W, 270, 90);

    public static readonly IconShape Send = new IconShape("send")
        .Loop(W, 3.5f, 11.5f, 20.5f, 4, 13, 20.5f, 11, 13.5f)
        .Line(W, 11, 13.5f, 15.5f, 9);

    public static readonly IconShape Camera = new IconShape("camera")
        .Frame(3, 7, 18, 13, 2.5f, W)
        .Line(W, 8.5f, 7, 10, 4.5f, 14, 4.5f, 15.5f, 7)
        .Ring(12, 13.5f, 3.5f, W);

    /// <summary>
    /// A corner radius of half the width makes the frame a capsule. The arc's lowest point, 11 + 6
    /// = 17, is where the stem starts.
    /// </summary>
    public static readonly IconShape Microphone = new IconShape("microphone")
        .Frame(9, 3, 6, 11, 3, W)
        .Arc(12, 11, 6, W, 90, 270)
        .Line(W, 12, 17, 12, 21);

    public static readonly IconShape Timer = new IconShape("timer")
        .Ring(12, 13.5f, 7.5f, W).Line(W, 12, 13.5f, 12, 9.5f).Line(W, 10, 3, 14, 3);

    /// <summary>Every icon, for checks and the gallery.</summary>
    public static readonly IReadOnlyList<IconShape> All =
    [
        Home, Back, Forward, Close, Jobs, Video, Feedback, More, Settings, Play, Pause, Stop, Record, Restart, Upload,
        Share, Check, CheckCircle, Alert, Info, Mail, Globe, Shield, Copy, Folder, Search, SignOut, Person, Send,
        Camera, Microphone, Timer,
    ];
}
