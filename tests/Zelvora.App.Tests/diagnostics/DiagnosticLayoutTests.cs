/*
 * Loads each diagnostic scene at two window sizes, runs one frame, and checks that the harness
 * reports no layout problems and that the position and size of each shown element are multiples of
 * Theme.Grid.
 */
using Zelvora.App.Scenes.AudioTest;
using Zelvora.App.Scenes.TTSTest;
using Zelvora.Engine.UI;

namespace Zelvora.App.Tests.Diagnostics;

public class DiagnosticLayoutTests
{
    public static TheoryData<string, int, int> Screens => new()
    {
        { AudioTestScene.SceneName, 540, 960 },
        { AudioTestScene.SceneName, 1080, 1920 },
        { TTSTestScene.SceneName, 540, 960 },
        { TTSTestScene.SceneName, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_overlaps_sticks_out_or_leaves_the_grid(string scene, int width, int height)
    {
        using var rig = new DiagnosticsRig(scene, width, height);
        rig.H.Frame();

        Assert.Empty(rig.H.LayoutProblems());
        // Rectangles are in reference units: the grid is the same at every window size.
        var offGrid = rig.H.Ui.ShownElements()
            .Select(e => (e.Owner.Name, R: e.Rect))
            .Where(e => new[] { e.R.X, e.R.Y, e.R.Width, e.R.Height }.Any(v => !OnGrid(v)))
            .Select(e => $"{e.Name} {e.R}")
            .ToList();
        Assert.Empty(offGrid);
    }

    /// <summary>
    /// Measures the distance to the nearest multiple, with a tolerance for float rounding. If the
    /// grid were 8, 24.005 would pass and 25 would fail.
    /// </summary>
    private static bool OnGrid(float v) => Math.Abs(v - (MathF.Round(v / Theme.Grid) * Theme.Grid)) < 0.01f;
}
