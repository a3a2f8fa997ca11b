/*
 * Builds the library's layers over the dashboard and hands their parts to the VideoPlayerManager,
 * which fills the lists, moves between screens and plays the videos. Build goes from the
 * categories to the interviews, the answers and the video CVs, then adds the player and the
 * "nothing recorded" screen. List, NameRow, VideoRow, Empty and SelectionBar supply the pieces the
 * list screens share. Row templates, empty notes and selection buttons start hidden, so the
 * manager must activate them or their copies when there is something to show.
 */
using System.Numerics;
using Zelvora.App.Interview.Feedback;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Library;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;
using static Zelvora.App.Scenes.MainMenu.Library.LibraryNames;

namespace Zelvora.App.Scenes.MainMenu.Library;

/// <summary>
/// The library screens over the dashboard: practice categories, interviews and answers, the video CV list, the
/// player screen and the screen shown when there is nothing to list. Each list copies an inactive row template.
/// </summary>
internal static class LibraryScreensTemplate
{
    /// <summary>
    /// The picture box has this fixed height whatever the video's shape; the picture is fitted
    /// inside it.
    /// </summary>
    public const float PictureHeight = 960;

    public static void Build(SceneObject dashboard, VideoPlayerManager library)
    {
        // The header's back control climbs one level at a time: answers to interviews, interviews
        // to categories, and from there out of the library.
        var categories = DashboardLayers.Layer(dashboard, InterviewCategoryScreen, "Practice answers", library.CloseLibrary);
        library.InterviewCategoryScreen = categories;
        library.CategoryContentParent = List(categories, CategoryContentParent, 0);
        // The content parent must be assigned before this line, since the row template is created
        // inside it. The same order holds for the other three lists.
        library.CategoryElement = NameRow(library.CategoryContentParent, "CategoryElement");

        var interviews = DashboardLayers.Layer(dashboard, InterviewSubCategoryScreen, "", library.OpenCategoryScreen);
        library.InterviewSubCategoryScreen = interviews;
        // The layer is created with a blank title, and the header's text is kept so the manager
        // can write the chosen category into it.
        library.SubCategoryName = Title(interviews);
        library.SubCategoryContentParent = List(interviews, SubCategoryContentParent, 0);
        library.SubCategoryElement = NameRow(library.SubCategoryContentParent, "SubCategoryElement");
        library.SubCategoryEmpty = Empty(interviews, "SubCategoryEmpty", "No interviews in this category yet.");

        var videos = DashboardLayers.Layer(dashboard, InterviewSubCategoryVideoScreen, "", library.OpenSubCategoryScreen);
        library.InterviewSubCategoryVideoScreen = videos;
        library.TopicName = Title(videos);
        // Leaves room at the bottom for the selection bar, which the category and interview lists
        // do not have and so pass 0.
        library.SubCategoryVideoContentParent = List(videos, SubCategoryVideoContentParent, SelectionBarHeight);
        library.SubCategoryVideoElement = VideoRow(library.SubCategoryVideoContentParent, "SubCategoryVideoElement");
        library.SubCategoryVideoEmpty = Empty(videos, "SubCategoryVideoEmpty", "No answers left in this interview.");
        (library.PracticeInterview_MultiShareButton, library.PracticeInterview_MultiDeleteButton) =
            SelectionBar(videos, PracticeInterview_MultiShareButton, PracticeInterview_MultiDeleteButton, library);

        // Video CVs have no levels above them, so going back leaves the library at once.
        var cvs = DashboardLayers.Layer(dashboard, VideoCV_VideoListScreen, "Your video CVs", library.CloseLibrary);
        library.VideoCV_VideoListScreen = cvs;
        library.VideoCV_ContentParent = List(cvs, VideoCV_ContentParent, SelectionBarHeight);
        library.VideoCV_Element = VideoRow(library.VideoCV_ContentParent, "VideoCV_ElementTemplate");
        library.VideoCV_Empty = Empty(cvs, "VideoCV_Empty", "No video CVs left on this computer.");
        (library.VideoCV_MultiShareButton, library.VideoCV_MultiDeleteButton) =
            SelectionBar(cvs, VideoCV_MultiShareButton, VideoCV_MultiDeleteButton, library);

        // Built after the lists so that the player lies over the one it was opened from.
        BuildPlayer(dashboard, library);
        BuildNoVideo(dashboard, library);
    }

    /// <summary>
    /// The bar is one button high and sits a margin above the layer's bottom edge; the second
    /// margin keeps the list clear of its top.
    /// </summary>
    private const float SelectionBarHeight = Theme.ButtonHeight + (Theme.Margin * 2);

    private static void BuildPlayer(SceneObject dashboard, VideoPlayerManager library)
    {
        var screen = DashboardLayers.Layer(dashboard, VideoPlayerScreen, "Watch", library.Back_VideoPlayer);
        var body = Widgets.Container(screen, "PlayerBody");
        // Starts a margin below the header, so the player's column never runs under it.
        body.Stretch(Theme.Margin, ScreenFrame.HeaderHeight + Theme.Margin, Theme.Margin, Theme.Margin);
        var column = Widgets.Column(body.Owner, "PlayerColumn", Theme.Grid * 3);
        column.Owner.GetComponent<UIElement>()!.Stretch();

        var title = Widgets.Text(column.Owner, VideoTitle, "", Theme.Caption, Theme.Slate, TextAlign.Center);
        // A long title stays on one line, so it cannot push the picture and controls down.
        title.Wrap = false;
        library.VideoTitle = title;
        var box = Widgets.Panel(column.Owner, "LibraryPictureBox", Theme.Navy);
        box.CornerRadius = Theme.Radius;
        // Cuts the picture to the box, whose rounded corners it would otherwise cover.
        box.ClipsChildren = true;
        box.Size = new Vector2(ScreenFrame.CardWidth, PictureHeight);
        var picture = Widgets.RawImage(box.Owner, LibraryPicture);
        picture.Stretch();
        // The whole frame stays visible at its own proportions; where these differ from the box's,
        // the navy panel shows beside or above it.
        picture.Owner.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        var player = picture.Owner.AddComponent<VideoPlayer>();
        // The picture displays the player's texture, which links the two; the player draws nothing
        // in the box without it.
        picture.Texture = player.Texture;
        // The handler is attached before the manager gets the player, so no preparation the
        // manager starts can finish unheard.
        player.Prepared += _ => library.PrepareCompleted();
        library._videoPlayer = player;
        library.VideoFrame = picture;

        PlayerControls.Build(column.Owner, LibraryControls, player).Size = new Vector2(ScreenFrame.CardWidth, PlayerControls.ControlsHeight);

        var actions = Widgets.Row(column.Owner, "LibraryPlayerActions", Theme.ButtonHeight);
        var full = Widgets.Button(actions.Owner, FullScreenButton, "Full screen", ButtonStyle.Secondary);
        full.Clicked += library.OnClickPlayBackButton;
        library.PlayBackButton = full;
        // The caption is kept apart from the button so the manager can change the wording as the
        // mode changes.
        library.PlayBackButtonText = full.CaptionText!;
        Widgets.Button(actions.Owner, ShareVideoButton, "Share", ButtonStyle.Secondary).Clicked += library.ShareVideo;
        Widgets.Button(actions.Owner, FeedbackButton, "Feedback", ButtonStyle.Secondary).Clicked += library.OpenFeedback;
        var upload = Widgets.Button(actions.Owner, VideoCV_UploadButton, "Upload");
        upload.Clicked += library.UploadVideoCV;
        // Stores the scene object and not the button, because the manager switches its visibility;
        // the click is already wired above.
        library.VideoCV_UploadButton = upload.Owner;
        library.VideoPlayerScreen = screen;
        // Built on the screen itself, not in the column, and given the header's height so that it
        // starts below the header.
        library.AnswerFeedbackPanel = FeedbackPanel.Build(screen, ScreenFrame.HeaderHeight);
    }

    private static void BuildNoVideo(SceneObject dashboard, VideoPlayerManager library)
    {
        var screen = DashboardLayers.Layer(dashboard, NoVideoScreen, "Your videos");
        var column = DashboardLayers.ScrollingBody(screen);
        DashboardLayers.Card(column, "NoVideoCard", "Nothing recorded yet",
            "Your practice answers and video CVs are listed here once you have recorded them on this computer.");
        // Closes the layer directly; the manager is not told.
        Widgets.Button(column, NoVideoBackButton, "Back to the dashboard").Clicked += () => screen.SetActive(false);
        library.NoVideoScreen = screen;
    }

    private static SceneObject List(SceneObject layer, string name, float bottom)
    {
        var column = DashboardLayers.ScrollingBody(layer, bottom);
        // Replaces the scrolling body's own name with the list's, by which it can be found.
        column.Name = name;
        return column;
    }

    /// <summary>The header's title, a size down: it shows folder names, which run long.</summary>
    private static Text Title(SceneObject layer)
    {
        // Depends on the layer having a "Header" child with a "Title" text inside; renaming either
        // makes this lookup fail while the screens are being built.
        var title = layer.Find("Header")!.Find("Title")!.GetComponent<Text>()!;
        title.FontSize = Theme.Body;
        return title;
    }

    /// <summary>
    /// A row is just a button with a blank caption: the copy gets its name and click handler from
    /// the code that makes it.
    /// </summary>
    private static SceneObject NameRow(SceneObject list, string name)
    {
        var row = Widgets.Button(list, name, "", ButtonStyle.Secondary);
        row.CaptionText!.Align = TextAlign.Start;
        row.Owner.SetActive(false);
        return row.Owner;
    }

    /// <summary>
    /// The play area (child 0), the name it shows, the selection toggle (child 1) on its right, and under the name the
    /// answer's upload state with a Retry control for a failed upload.
    /// </summary>
    private static SceneObject VideoRow(SceneObject list, string name)
    {
        const float stateHeight = Theme.Grid * 12;
        var card = Widgets.Card(list, name);
        // The height is the sum of the parts: two grid steps above the play area, the play area,
        // the state strip and two steps below. Taking off the insets used next leaves the play
        // area exactly one button high.
        card.Size = new Vector2(ScreenFrame.CardWidth, Theme.ButtonHeight + (Theme.Grid * 4) + stateHeight);
        var area = Widgets.Button(card.Owner, PlayAreaName, "", ButtonStyle.Plain);
        // The 160 on the right keeps the play area from reaching under the selection toggle, so a
        // click on the toggle does not also start the video.
        area.Stretch(Theme.Grid * 2, Theme.Grid * 2, 160, (Theme.Grid * 2) + stateHeight);
        area.CaptionText!.Align = TextAlign.Start;
        area.CaptionText.FontSize = Theme.Caption;
        var select = Widgets.Toggle(card.Owner, SelectName, "");
        // Beside the name, level with it, clear of the Retry control below.
        select.Place(new Vector2(1, 0), -Theme.Margin, Theme.Grid * 5, 80, 80);
        var state = UploadStateLine.Build(card.Owner);
        state.Line.BottomStretch(Theme.Grid * 2, stateHeight, Theme.Grid * 5, 232);
        // The Retry control starts 216 from the card's right edge and the state line ends 232 from
        // it, which leaves 16 between them.
        state.Retry.BottomStretch(Theme.Grid * 3, 72, ScreenFrame.CardWidth - 216, Theme.Grid * 2);
        card.Owner.SetActive(false);
        return card.Owner;
    }

    /// <summary>On the layer under its header, not in the list, so clearing the rows leaves it.</summary>
    private static SceneObject Empty(SceneObject layer, string name, string text)
    {
        var note = Widgets.Text(layer, name, text, Theme.Body, Theme.Slate, TextAlign.Center);
        // Placed two margins below the header, where the first row would otherwise appear.
        note.TopStretch(ScreenFrame.HeaderHeight + (Theme.Margin * 2), 80, Theme.Margin, Theme.Margin);
        note.Owner.SetActive(false);
        return note.Owner;
    }

    /// <summary>
    /// Both bars call the same two manager methods without an argument, so the manager must work
    /// out for itself which list the selection belongs to. The bar takes the layer's name as a
    /// prefix to keep the two apart, and the objects are returned so the caller can store them
    /// under its own pair.
    /// </summary>
    private static (SceneObject Share, SceneObject Delete) SelectionBar(SceneObject layer, string shareName, string deleteName, VideoPlayerManager library)
    {
        var bar = Widgets.Row(layer, layer.Name + "Selection", Theme.ButtonHeight);
        bar.Owner.GetComponent<UIElement>()!.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        var share = Widgets.Button(bar.Owner, shareName, "Share selected", ButtonStyle.Secondary);
        share.Clicked += library.ShareMultipleVideo;
        var delete = Widgets.Button(bar.Owner, deleteName, "Delete selected", ButtonStyle.Danger);
        delete.Clicked += library.DeleteSelectedVideos;
        // With nothing selected at first there is nothing to share or delete, so both stay hidden
        // until the manager shows them.
        share.Owner.SetActive(false);
        delete.Owner.SetActive(false);
        return (share.Owner, delete.Owner);
    }
}
