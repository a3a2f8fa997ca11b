using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Gallery;

/// <summary>
/// The widget gallery: every widget of the toolkit in each of its looks, on four pages (controls, inputs, display,
/// overlays) of a page view with a bottom bar to switch pages. It is the toolkit's visual test, started with
/// <c>--scene Gallery</c>. Everything sits on the 8-unit grid.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    public const float HeaderHeight = 176, NavHeight = 152;

    public static readonly string[] PageNames = { "Controls", "Inputs", "Display", "Overlays" };

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene);
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;

        var header = Widgets.Panel(root, "Header", Theme.Navy);
        header.TopStretch(0, HeaderHeight);
        var title = Widgets.Text(header.Owner, "Title", "Widget gallery", Theme.Title, Theme.OffWhite);
        title.Stretch(Theme.Margin, 0, Theme.Margin, 0);

        var pages = Widgets.ScrollSnap(root, "Pages");
        pages.Stretch(0, HeaderHeight, 0, NavHeight);
        var controller = root.AddChild("GalleryController").AddComponent<GalleryController>();
        controller.Pages = pages;

        GalleryControls.Build(Page(pages, PageNames[0]), controller);
        GalleryInputs.Build(Page(pages, PageNames[1]));
        GalleryDisplay.Build(Page(pages, PageNames[2]), controller);
        GalleryOverlays.BuildPage(Page(pages, PageNames[3]), controller);

        BuildNav(root, controller);
        GalleryOverlays.BuildLayers(root, controller);
    }

    /// <summary>A page holding a scroll view whose content stacks the page's cards.</summary>
    private static SceneObject Page(ScrollSnap pages, string name)
    {
        var page = Widgets.Page(pages, name);
        return Widgets.ScrollView(page.Owner, name + "Scroll", Theme.Grid * 4).Owner;
    }

    private static void BuildNav(SceneObject root, GalleryController controller)
    {
        var nav = Widgets.Panel(root, "Nav", Theme.Surface);
        nav.BottomStretch(0, NavHeight);
        var row = Widgets.Row(nav.Owner, "NavButtons", Theme.ButtonHeight, Theme.Grid);
        row.Owner.GetComponent<UIElement>()!.Stretch(Theme.Grid * 2, Theme.Grid * 2, Theme.Grid * 2, Theme.Grid * 2);
        for (int i = 0; i < PageNames.Length; i++)
        {
            var b = Widgets.Button(row.Owner, "Nav" + PageNames[i], PageNames[i], ButtonStyle.Plain);
            b.CaptionText!.FontSize = Theme.Caption;
            controller.NavButtons.Add(b);
            int page = i;
            b.Clicked += () => controller.Pages.GoToPage(page);
        }
    }

    /// <summary>A white card with a title, stacking what is added to it; returns the card's object.</summary>
    internal static SceneObject Card(SceneObject column, string name, string title)
    {
        var card = Widgets.Card(column, name);
        card.Size = new System.Numerics.Vector2(0, 0);
        var layout = card.Owner.AddComponent<VerticalLayout>();
        layout.FitContent = true;
        layout.Padding = Padding.All(Theme.Grid * 4);
        layout.Spacing = Theme.Grid * 3;
        var t = Widgets.Text(card.Owner, name + "Title", title, Theme.Body, Theme.Navy);
        t.AutoHeight = true;
        return card.Owner;
    }

    internal static Text Note(SceneObject parent, string name, string text)
    {
        var t = Widgets.Text(parent, name, text, Theme.Caption, Theme.Slate);
        t.AutoHeight = true;
        return t;
    }
}
