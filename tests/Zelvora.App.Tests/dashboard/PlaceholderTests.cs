/*
 * Loads the video CV scene on a bare AppHost and checks its text, its two ways back to the main
 * menu (button and back key) and its layout at two screen sizes. xUnit creates the class anew for
 * each test case, so each case gets its own host and disposes it afterwards.
 */
using Zelvora.App.Core;
using Zelvora.App.Scenes.Placeholders;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Dashboard;

public sealed class PlaceholderTests : IDisposable
{
    private readonly AppHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_video_CV_placeholder_says_what_comes_there_and_its_button_leads_back()
    {
        _host.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        Assert.Contains("video CV", _host.Harness.TextOf(PlaceholderScene.BodyName));
        _host.Harness.Click(PlaceholderScene.BackButtonName);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_back_key_leaves_the_placeholder_for_the_main_menu()
    {
        _host.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        _host.Harness.PressBack();
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, _host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_placeholder_lays_out_cleanly(int width, int height)
    {
        // The size is set before the scene loads, so the layout is built for it from the start.
        _host.Engine.Screen.Width = width;
        _host.Engine.Screen.Height = height;
        _host.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        Assert.Empty(_host.Harness.LayoutProblems());
    }
}
