/*
 * Builds the splash's object tree in code and hands its parts to one SplashScreenManager, which
 * takes over from there. Build makes the services first, then the canvas and the manager, and
 * passes them on to one helper per part of the screen. The helpers for the intro and the update
 * prompt store what they build on the manager and tie the buttons to its methods, while the brand
 * is decoration and leaves no reference behind. The status overlay has to exist before
 * KeepBrandInSight, which restyles it.
 */
using System.Numerics;
using Zelvora.App.Core;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Splash;

/// <summary>The splash scene: the brand screen, the intro pages, the update prompt, the status overlay and the long-lived services.</summary>
public static class SplashScene
{
    public const string IntroScreenName = "IntroScreen";
    public const string GetStartedName = "GetStartedButton";
    public const string UpdatePromptName = "AlertModalWindow";
    public const string UpdateButtonName = "UpdateButton";

    public static void Build(Scene scene)
    {
        // The menu scene loads the splash again when the sign-in service is absent, so leaving the
        // services out here could send the user back and forth between the two scenes.
        LongLivedServices.EnsureIn(scene);

        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.Navy;
        var root = canvas.Owner;
        var manager = root.AddComponent<SplashScreenManager>();
        manager.Canvas_ = root;

        BuildBrand(root);
        BuildIntro(root, manager);
        BuildUpdatePrompt(root, manager);
        StatusOverlayTemplate.Build(root, manager);
        // Comes after the overlay is built because it reads manager.LoadingScreen and looks inside
        // it for a Panel and a Spinner; run earlier, it would have nothing to restyle.
        KeepBrandInSight(manager);
    }

    /// <summary>The version check's busy state neither dims the brand nor covers it: the spinner turns under the tagline.</summary>
    private static void KeepBrandInSight(SplashScreenManager manager)
    {
        manager.LoadingScreen.GetComponent<Panel>()!.Color = Zelvora.Engine.Rendering.Color.Transparent;
        var spinner = manager.LoadingScreen.GetComponentInChildren<Spinner>()!;
        // Offsets run from the middle of the canvas, as in BuildBrand: the mark sits at -200, the
        // name at 24, the tagline at 136 and the spinner at 368. Moving the tagline down means
        // checking this number too.
        spinner.Place(new Vector2(0.5f, 0.5f), 0, 368, 112, 112);
        spinner.TrackColor = Theme.OffWhite.WithAlpha(48);
    }

    private static void BuildBrand(SceneObject root)
    {
        var brand = Widgets.Container(root, "Brand");
        var mark = Widgets.Image(brand.Owner, "BrandMark", Theme.Teal, 240, 240);
        // Half of the 240 side, which turns the square into a circle; the dot inside does the same
        // with 32 of 64. Change size and radius together.
        mark.CornerRadius = 120;
        mark.Place(new Vector2(0.5f, 0.5f), 0, -200, 240, 240);
        var play = Widgets.Image(mark.Owner, "BrandMarkDot", Theme.Amber, 64, 64);
        play.CornerRadius = 32;
        play.Place(new Vector2(0.5f, 0.5f), 0, 0, 64, 64);
        Widgets.Text(brand.Owner, "BrandName", "Zelvora", Theme.Countdown, Theme.OffWhite, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 24, 984, 112);
        Widgets.Text(brand.Owner, "BrandTagline", "Practise the interview before it counts", Theme.Body, Theme.Line, TextAlign.Center)
            .Place(new Vector2(0.5f, 0.5f), 0, 136, 984, 64);
    }

    private static void BuildIntro(SceneObject root, SplashScreenManager manager)
    {
        var intro = Widgets.Panel(root, IntroScreenName, Theme.OffWhite);
        // A layer over the brand screen, not a neighbour of it.
        intro.IgnoreLayout = true;
        var pages = intro.Owner.AddChild("IntroScrollSnap").AddComponent<ScrollSnap>();
        pages.TopStretch(0, 1504);
        // The index only names the page, so the list order becomes the child order: Page_0,
        // Page_1, Page_2.
        foreach (var (page, i) in IntroPages.All.Select((p, i) => (p, i))) BuildPage(pages.Owner, page, i);
        manager.IntroScrollSnap = pages;

        var dots = Widgets.Container(intro.Owner, "IntroDots");
        dots.Place(new Vector2(0.5f, 0), 0, 1560, 200, 40);
        var dotObjects = new List<SceneObject>();
        // Counts the same list as the pages, so dot i belongs to page i.
        for (int i = 0; i < IntroPages.All.Count; i++)
        {
            var dot = Widgets.Image(dots.Owner, $"Dot_{i}", Theme.Line, 24, 24);
            dot.CornerRadius = 12;
            // Dots step by 72 from 8, giving 8, 80 and 152 for three pages. A fourth would land at
            // 224, outside the 200 wide container, so a longer list needs a wider one.
            dot.Place(new Vector2(0, 0.5f), 8 + (i * 72), 0, 24, 24);
            var mark = Widgets.Image(dot.Owner, "Current", Theme.Teal, 24, 24);
            mark.CornerRadius = 12;
            mark.Stretch();
            // Each teal mark starts hidden over its grey dot, so no page is marked as current
            // until a mark is switched on.
            mark.Owner.SetActive(false);
            dotObjects.Add(dot.Owner);
        }
        manager.IntroDots = dotObjects.ToArray();

        var start = Widgets.Button(intro.Owner, GetStartedName, "Get Started");
        start.BottomStretch(Theme.Margin * 2, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        start.Clicked += manager.OnClickGetStarted;

        // Hidden until the controller starts: a returning user never sees it.
        intro.Owner.SetActive(false);
        manager.IntroScreen = intro.Owner;
    }

    private static void BuildPage(SceneObject pages, IntroPage content, int index)
    {
        var page = Widgets.Container(pages, $"Page_{index}");
        var art = page.Owner.AddChild("Illustration").AddComponent<VectorArt>();
        art.Art = content.Art;
        art.Place(new Vector2(0.5f, 0), 0, 240, 560, 560);
        Widgets.Text(page.Owner, "Title", content.Title, Theme.Title, Theme.Navy, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), 0, 920, 984, 80);
        var body = Widgets.Text(page.Owner, "Body", content.Body, Theme.Body, Theme.Slate, TextAlign.Center);
        body.Place(new Vector2(0.5f, 0), 0, 1032, 920, 240);
        body.VerticalAlign = VerticalAlign.Top;
    }

    private static void BuildUpdatePrompt(SceneObject root, SplashScreenManager manager)
    {
        var modal = Widgets.Modal(root, UpdatePromptName, "Update available",
            "A new version of Zelvora is out. Update to keep practising with the latest questions.");
        var update = Widgets.ModalButton(modal, UpdateButtonName, "Update now");
        update.Clicked += manager.GoToStore;
        manager.AlertModalWindowManagerInstance = modal;
    }
}
