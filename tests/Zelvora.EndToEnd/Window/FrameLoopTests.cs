using System.Diagnostics;
using Zelvora.Desktop.Hosting;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.EndToEnd.Window;

/// <summary>
/// The real window's frame loop in this process: it sleeps while nothing changes, wakes for a delayed call at its
/// time and for work posted from another thread, and redraws only what changed, to the same pixels a full redraw gives.
/// </summary>
[Collection(DisplayCollection.Name)]
public class FrameLoopTests(TestDisplay display)
{
    [Fact]
    public void An_idle_window_sleeps_and_wakes_on_time_for_a_delayed_call_and_at_once_for_posted_work()
    {
        Assert.NotNull(display.Name);
        var engine = new GameEngine();
        using var window = new DesktopWindow(engine);
        var counter = Counter.Install(engine);
        Settle(window);

        // Scheduled inside a frame, as the app's own calls are, so the clock it counts from is the frame's.
        var clock = new Stopwatch();
        double ranAt = -1;
        engine.MainThread.Post(() =>
        {
            clock.Start();
            counter.Invoke(() =>
            {
                ranAt = clock.Elapsed.TotalSeconds;
                counter.Label.Value = "Counter 2";
            }, 1.3f);
        });
        window.RunFrame();
        long ticks = engine.Clock.FrameCount, sleeps = window.Sleeps;
        while (ranAt < 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) window.RunFrame();

        // Sleeping: a handful of frames instead of the 78 a fixed 60 Hz loop would run, and the call on time rather
        // than at the next half-second safety wake (1.5 s).
        Assert.InRange(ranAt, 1.3, 1.45);
        Assert.InRange(engine.Clock.FrameCount - ticks, 1, 8);
        Assert.True(window.Sleeps > sleeps);
        // The frame that ran the call drew the new text there, and only there.
        Assert.True(window.LastDrawnArea.Overlaps(counter.Label.Rect) && window.LastDrawnArea.Height < 400, $"redrew {window.LastDrawnArea}");

        Settle(window);
        double postedRanAt = -1;
        var posted = Stopwatch.StartNew();
        _ = Task.Run(async () =>
        {
            await Task.Delay(150);
            engine.MainThread.Post(() => postedRanAt = posted.Elapsed.TotalSeconds);
        });
        while (postedRanAt < 0 && posted.Elapsed < TimeSpan.FromSeconds(10)) window.RunFrame();
        Assert.InRange(postedRanAt, 0.15, 0.45);
        engine.Quit();
    }

    [Theory]
    [InlineData("label", 540, 960)]
    // An opaque picture over the card's edge: what it hides is not drawn again, and nothing else may go missing.
    [InlineData("picture", 540, 960)]
    [InlineData("picture", 1080, 1920)]
    public void A_change_in_one_place_redraws_only_there_and_gives_the_pixels_of_a_full_redraw(string change, int width, int height)
    {
        Assert.NotNull(display.Name);
        var engine = new GameEngine();
        using var window = new DesktopWindow(engine);
        var counter = Counter.Install(engine);
        Raylib_cs.Raylib.SetWindowPosition(0, 0);
        Raylib_cs.Raylib.SetWindowSize(width, height);
        // The X server takes the new size in its own time.
        for (var wait = Stopwatch.StartNew(); window.Viewport.WindowHeight != height && wait.Elapsed < TimeSpan.FromSeconds(5);) window.RunFrame();
        Settle(window);
        Assert.Equal((width, height), (window.Viewport.WindowWidth, window.Viewport.WindowHeight));

        var changed = change == "label" ? counter.Label.Rect : counter.Preview.Rect;
        // Twice: the first frame after a sleep shows the whole picture, the next one only its change.
        for (int n = 2; n <= 3; n++)
        {
            if (change == "label") counter.Label.Value = $"Counter 2{n}";
            else counter.ShowFrame(n);
            window.RunFrame();
        }
        var area = window.LastDrawnArea;
        var partial = window.ReadPixels();
        Assert.True(area.Width < 1080 && area.Height < 400, $"redrew {area}");
        Assert.True(area.Overlaps(changed), $"redrew {area}, the change is at {changed}");
        // What the X server shows is the kept picture, the part just shown and the rest shown before.
        Assert.True(window.LastPresentWasPartial);
        var shown = Screenshot.Take(display.Name!, window.X11WindowId.ToString(), $"frame-loop-{change}-{width}x{height}");
        Assert.Equal((window.Viewport.WindowWidth, window.Viewport.WindowHeight), (shown.Width, shown.Height));
        int unlike = 0;
        for (int y = 0; y < shown.Height; y++)
            for (int x = 0; x < shown.Width; x++)
            {
                int i = ((y * shown.Width) + x) * 4;
                var c = shown[x, y];
                unlike += c.R != partial[i] || c.G != partial[i + 1] || c.B != partial[i + 2] ? 1 : 0;
            }
        Assert.Equal(0, unlike);

        window.ForceFullRedraw = true;
        window.RunFrame();
        var full = window.ReadPixels();
        Assert.Equal(full.Length, partial.Length);
        int differing = 0;
        for (int i = 0; i < full.Length; i++) differing += full[i] != partial[i] ? 1 : 0;
        Assert.Equal(0, differing);
        engine.Quit();
    }

    // Runs frames until the window goes to sleep, so what follows starts from an unchanged picture.
    private static void Settle(DesktopWindow window)
    {
        long sleeps = window.Sleeps;
        for (int i = 0; i < 300 && window.Sleeps == sleeps; i++) window.RunFrame();
    }

    private sealed class Counter : Behaviour
    {
        public Zelvora.Engine.UI.Text Label { get; private set; } = null!;
        public RawImage Preview { get; private set; } = null!;

        // A camera-like frame: opaque, with a band whose place depends on the frame number.
        public void ShowFrame(int number)
        {
            var rgba = new byte[64 * 32 * 4];
            for (int i = 0; i < 64 * 32; i++)
            {
                bool band = (i % 64) / 8 == number % 8;
                rgba[(i * 4) + 0] = band ? (byte)20 : (byte)200;
                rgba[(i * 4) + 1] = (byte)(i % 64 * 4);
                rgba[(i * 4) + 2] = 90;
                rgba[(i * 4) + 3] = 255;
            }
            Preview.Texture!.Write(64, 32, rgba);
        }

        public static Counter Install(GameEngine engine)
        {
            Counter? made = null;
            engine.Scenes.Register("FrameLoop", scene =>
            {
                var canvas = Widgets.Canvas(scene);
                Widgets.Panel(canvas.Owner, "Background");
                var card = Widgets.Card(canvas.Owner, "Card");
                card.At(80, 300, 920, 600);
                Widgets.Text(card.Owner, "Title", "A card that does not change").At(40, 40, 840, 80);
                made = canvas.Owner.AddChild("Counter").AddComponent<Counter>();
                made.Label = Widgets.Text(canvas.Owner, "CounterLabel", "Counter 1");
                made.Label.At(80, 1200, 920, 80);
                made.Preview = Widgets.RawImage(canvas.Owner, "Preview", new Zelvora.Engine.Rendering.PixelTexture(64, 32));
                made.Preview.At(200, 800, 400, 200);
                made.ShowFrame(1);
            });
            engine.LoadNow("FrameLoop");
            return made!;
        }
    }
}
