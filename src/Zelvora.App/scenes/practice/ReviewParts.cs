using System.Numerics;
using Zelvora.App.Interview.Upload;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;

namespace Zelvora.App.Scenes.Practice;

/// <summary>What the practice and video CV review screens share: the titled header, the picture frame and the upload state row.</summary>
public static class ReviewParts
{
    public static void Header(SceneObject screen, string title)
    {
        var header = Widgets.Panel(screen, "Header", Theme.Navy);
        header.TopStretch(0, PracticeHeader.Height);
        Widgets.Text(header.Owner, "Title", title, Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 0, 800, 80);
    }

    /// <summary>A rounded navy frame of the given place holding the video's picture, with <paramref name="pendingText"/> under it until the first frame is ready.</summary>
    public static (RawImage Frame, VideoPlayer Player) VideoBox(SceneObject screen, string frameName, float top, float width, float height, string pendingText)
    {
        var box = Widgets.Panel(screen, "VideoFrameBox", Theme.Navy);
        box.CornerRadius = Theme.Radius;
        box.ClipsChildren = true;
        box.Place(new Vector2(0.5f, 0), 0, top, width, height);
        var pending = Widgets.Text(box.Owner, "PreviewPending", pendingText, Theme.Caption, Theme.Line, TextAlign.Center);
        pending.Stretch(Theme.Margin, 0, Theme.Margin, 0);
        pending.IgnoreLayout = true;
        var frame = Widgets.RawImage(box.Owner, frameName);
        frame.Stretch();
        frame.Owner.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        return (frame, frame.Owner.AddComponent<VideoPlayer>());
    }

    /// <summary>Between the video and its actions: where its upload stands, also while the queue carries it on later.</summary>
    public static UploadStateLine UploadStateRow(SceneObject screen, float top)
    {
        var state = Widgets.Panel(screen, "UploadStateRow", Theme.OffWhite);
        state.Place(new Vector2(0.5f, 0), 0, top, 984, 96);
        var line = UploadStateLine.Build(state.Owner);
        line.Line.Stretch(0, Theme.Grid, 216, 0);
        line.Retry.Place(new Vector2(1, 0.5f), 0, 0, 200, 72);
        return line;
    }
}
