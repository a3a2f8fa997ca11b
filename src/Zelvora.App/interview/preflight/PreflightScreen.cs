/*
 * Assembles the camera and sound check's widgets in code and wires them to one PreflightCheck.
 * Build lays out fixed-size blocks from the top (header, picture, meter) and from the bottom
 * (buttons, toggle), and gives the findings the height left between them. Each widget that the
 * check updates at run time is assigned to one of its fields, and the buttons' clicks go to its
 * methods. The screen comes back hidden, and PreflightCheck.Run is what shows it and opens the
 * devices.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Preflight;

/// <summary>The pre-flight screen over an interview scene: the picture and its guide, the level meter, the findings and the ways on.</summary>
public static class PreflightScreen
{
    public const string ScreenName = "PreflightScreen";
    public const string PictureName = "PreflightPicture";
    public const string GuideName = "PreflightFaceGuide";
    public const string CameraMessageName = "PreflightCameraMessage";
    public const string RetryCameraName = "PreflightRetryCamera";
    public const string LevelName = "PreflightLevel";
    public const string LevelTextName = "PreflightLevelText";
    public const string StatusName = "PreflightStatus";
    /// <summary>
    /// A prefix: Build appends the index, giving PreflightResult0 to PreflightResult4.
    /// </summary>
    public const string ResultName = "PreflightResult";
    public const string CheckName = "PreflightCheckSound";
    public const string DontShowName = "PreflightDontShowAgain";
    public const string SkipName = "PreflightSkip";
    public const string ContinueName = "PreflightContinue";

    private const float HeaderHeight = 200;
    private const float Width = 984;
    private const float PictureWidth = 504, PictureHeight = 672;

    public static PreflightCheck Build(SceneObject root)
    {
        var screen = Widgets.Panel(root, ScreenName, Theme.OffWhite);
        screen.IgnoreLayout = true;
        // The check sits on the screen's own object, so its Owner.SetActive calls in Run and Leave
        // show and hide the whole screen.
        var check = screen.Owner.AddComponent<PreflightCheck>();
        var header = Widgets.Panel(screen.Owner, "PreflightHeader", Theme.Navy);
        header.TopStretch(0, HeaderHeight);
        Widgets.Text(header.Owner, "PreflightTitle", "Check your camera and sound", Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 0, Width, 80);

        var box = Widgets.Panel(screen.Owner, "PreflightPictureBox", Theme.Navy);
        box.CornerRadius = Theme.Radius;
        box.ClipsChildren = true;
        box.Place(new Vector2(0.5f, 0), 0, HeaderHeight + 32, PictureWidth, PictureHeight);
        var picture = Widgets.RawImage(box.Owner, PictureName);
        picture.Stretch();
        // The picture covers the box and is cropped by it; the guide and the trouble lie over it.
        picture.IgnoreLayout = true;
        // PreflightCheck.ShowPicture looks this fitter up on the picture's object and sets its
        // ratio from the camera's size; without it that step is skipped and the picture isn't kept
        // in proportion.
        picture.Owner.AddComponent<AspectRatioFitter>().Mode = AspectMode.EnvelopeParent;
        check.Picture = picture;
        // A child of the box, not of the picture, so the camera's rotation and ratio leave the
        // outline alone: in the 504 by 672 box it is 252 wide and 336 high.
        var guide = box.Owner.AddChild(GuideName).AddComponent<FaceGuide>();
        guide.Stretch();
        guide.IgnoreLayout = true;
        var trouble = Widgets.Panel(box.Owner, "PreflightCameraTrouble", Theme.Navy.WithAlpha(235));
        trouble.IgnoreLayout = true;
        var message = Widgets.Text(trouble.Owner, CameraMessageName, "", Theme.Caption, Theme.OffWhite);
        message.Stretch(Theme.Margin / 2, Theme.Margin / 2, Theme.Margin / 2, 168);
        message.VerticalAlign = VerticalAlign.Top;
        check.CameraMessage = message;
        var retry = Widgets.Button(trouble.Owner, RetryCameraName, "Try again", ButtonStyle.OnDark).WithIcon(Icons.Restart);
        retry.Place(new Vector2(0.5f, 1), 0, -Theme.Margin, 480, 96);
        // OpenCamera closes any open camera, hides this panel and clears the reported flag, so a
        // second failure shows again.
        retry.Clicked += check.OpenCamera;
        check.CameraTroublePanel = trouble.Owner;
        trouble.Owner.SetActive(false);

        float y = HeaderHeight + 32 + PictureHeight + 24;
        var levelText = Widgets.Text(screen.Owner, LevelTextName, "Microphone", Theme.Caption, Theme.Slate);
        levelText.Place(new Vector2(0.5f, 0), 0, y, Width, 48);
        check.LevelText = levelText;
        var track = Widgets.Panel(screen.Owner, "PreflightLevelTrack", Theme.Line);
        track.CornerRadius = 16;
        track.Place(new Vector2(0.5f, 0), 0, y + 56, Width, 32);
        var fill = Widgets.Image(track.Owner, LevelName, Theme.Teal);
        fill.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        // ShowLevel maps -60 dB to 0 and 0 dB to 1, so -30 dB fills half the track.
        fill.FillAmount = 0;
        fill.CornerRadius = 16;
        check.LevelFill = fill;

        // Every finding at once is more than the room between the meter and the buttons: the list scrolls.
        float top = y + 112, bottom = CanvasViewport.Height - (Theme.Margin + Theme.ButtonHeight + 24 + 80 + 24 + Theme.ButtonHeight + 24);
        // With y at 928 the meter ends at 1016 and the list starts at 1040. The bottom edge
        // repeats the offsets of the buttons and toggle placed below, so a changed height or gap
        // must be changed in both places.
        var area = Widgets.Container(screen.Owner, "PreflightFindingsArea");
        area.Place(new Vector2(0.5f, 0), 0, top, Width, bottom - top);
        var column = Widgets.ScrollView(area.Owner, "PreflightFindings", Theme.Grid * 2, new Padding(0, 0, 0, 0));
        check.Status = Line(column.Owner, StatusName, Theme.Navy);
        // ShowResults adds the timing line after the findings and drops what exceeds this array:
        // four findings and the timing line fill it.
        check.Results = Enumerable.Range(0, 5).Select(i => Line(column.Owner, ResultName + i, Theme.Slate)).ToArray();
        foreach (var r in check.Results) r.Owner.SetActive(false);

        var sound = Widgets.Button(screen.Owner, CheckName, "Check sound (5 s)", ButtonStyle.Secondary).WithIcon(Icons.Microphone);
        sound.Place(new Vector2(0.5f, 1), 0, -(Theme.Margin + Theme.ButtonHeight + 24 + 80 + 24), Width, Theme.ButtonHeight);
        sound.Clicked += check.StartSoundCheck;
        check.CheckButton = sound;
        var dontShow = Widgets.Toggle(screen.Owner, DontShowName, "Don't show this check again");
        // Leave reads the toggle, so it takes effect with Skip as well as Continue.
        dontShow.Place(new Vector2(0.5f, 1), 0, -(Theme.Margin + Theme.ButtonHeight + 24), Width, 80);
        check.DontShowAgain = dontShow;
        var row = Widgets.Row(screen.Owner, "PreflightActions", Theme.ButtonHeight);
        row.Owner.GetComponent<UIElement>()!.Place(new Vector2(0.5f, 1), 0, -Theme.Margin, Width, Theme.ButtonHeight);
        Widgets.Button(row.Owner, SkipName, "Skip", ButtonStyle.Secondary).Clicked += check.Skip;
        Widgets.Button(row.Owner, ContinueName, "Continue").WithIcon(Icons.Forward).Clicked += check.Continue;

        // Run returns early when the screen is already active, so leaving it active here would
        // keep the camera and microphone from starting.
        screen.Owner.SetActive(false);
        return check;
    }

    private static Text Line(SceneObject parent, string name, Zelvora.Engine.Rendering.Color color)
    {
        var text = Widgets.Text(parent, name, "", Theme.Caption, color);
        text.Size = new Vector2(Width, 0);
        text.AutoHeight = true;
        return text;
    }
}
