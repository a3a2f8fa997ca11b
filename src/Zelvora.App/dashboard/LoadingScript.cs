using Zelvora.App.Core;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Dashboard;

/// <summary>A bar that fills up at <see cref="waitTime"/> × 0.03 a second and hides itself when full; in the video CV scene a full bar leaves for the main menu.</summary>
public sealed class LoadingScript : Behaviour
{
    public Image img_fillloading = null!;
    public float waitTime = 10;

    protected override void OnEnable() => img_fillloading.FillAmount = 0;

    protected override void OnDisable()
    {
        img_fillloading.FillAmount = 0;
        Owner.SetActive(false);
    }

    protected override void Update()
    {
        if (img_fillloading.FillAmount >= 1)
        {
            Owner.SetActive(false);
            if (Engine.Scenes.ActiveSceneName == ZLV_Backend.CREATE_VIDEO_CV_SCENE) Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
            return;
        }
        img_fillloading.FillAmount += waitTime * 0.03f * Engine.Clock.DeltaTime;
    }
}
