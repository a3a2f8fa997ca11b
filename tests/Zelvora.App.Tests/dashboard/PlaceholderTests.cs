using Zelvora.App.Core;
using Zelvora.App.Scenes.Placeholders;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Dashboard;

public sealed class PlaceholderTests : IDisposable
{
    private readonly AppHost _host = new();

    public void Dispose()
    {
        ZLV_Backend.INTERVIEW_TYPE = "0";
        _host.Dispose();
    }

    /// <summary>The practice scene itself has replaced its placeholder under the scene's name; the template is loaded on its own.</summary>
    private void Open(string scene)
    {
        if (scene == ZLV_Backend.PRACTICE_INTERVIEW_SCENE) _host.Harness.Start(PlaceholderScene.Practice, "PracticePlaceholder");
        else _host.Load(scene);
    }

    [Theory]
    [InlineData(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, "0", "Interview type: the interview catalogue")]
    [InlineData(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, "2", "Interview type: your own interviews")]
    [InlineData(ZLV_Backend.CREATE_VIDEO_CV_SCENE, "2", null)]
    public void Each_placeholder_says_what_comes_there_and_its_button_leads_back(string scene, string type, string? detail)
    {
        ZLV_Backend.INTERVIEW_TYPE = type;
        Open(scene);

        Assert.Equal(detail != null, _host.Harness.IsShown(PlaceholderScene.DetailName));
        if (detail != null) Assert.Equal(detail, _host.Harness.TextOf(PlaceholderScene.DetailName));
        _host.Harness.Click(PlaceholderScene.BackButtonName);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_back_key_leaves_a_placeholder_for_the_main_menu()
    {
        _host.Load(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        _host.Harness.PressBack();
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, _host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, 540, 960)]
    [InlineData(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, 1080, 1920)]
    [InlineData(ZLV_Backend.CREATE_VIDEO_CV_SCENE, 540, 960)]
    [InlineData(ZLV_Backend.CREATE_VIDEO_CV_SCENE, 1080, 1920)]
    public void Placeholders_lay_out_cleanly(string scene, int width, int height)
    {
        _host.Engine.Screen.Width = width;
        _host.Engine.Screen.Height = height;
        Open(scene);
        Assert.Empty(_host.Harness.LayoutProblems());
    }
}
