/*
 * Turns the link remembered by DynamicLinksManager into the start of a practice or video CV scene.
 * The check runs through RunDeepLinkCheck and again when a link arrives while the main menu is
 * present, so it leaves the link untouched until the user's details are in. A recognised link
 * stays in LinkData and CategoryData on the manager; a non-null CategoryData marks it as
 * recognised, and Forget clears both.
 */
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Scenes.MainMenu.Dashboard;

namespace Zelvora.App.Accounts;

/// <summary>Recognising a remembered incoming link once the user's details are in, and starting its scene's permission check.</summary>
public partial class MainMenuManager2
{
    public const string ClearedLinkLogLabel = "#### INCOMING LINK CLEARED: ";

    partial void RunDeepLinkCheck() => CheckIfOpenedFromDeepLink();

    public void CheckIfOpenedFromDeepLink()
    {
        if (!_holdsUserDetails || Refresh_User_Response_Instance.result != "true") return;
        if (!LongLivedService.IsPresent(DynamicLinksManager.Instance, Engine)) return;
        var links = DynamicLinksManager.Instance!;
        if (string.IsNullOrEmpty(links.LinkData)) return;

        // A link no scene would take is forgotten here: left remembered, it would put the link window in front of
        // every later interview start.
        if (links.CategoryData != null)
        {
            Forget(links, links.LinkData + " was recognised before and its scene did not take it");
            return;
        }
        if (!links.LinkData.Contains(ZLV_Backend.INTERVIEW_LINK_PREFIX, StringComparison.Ordinal))
        {
            Forget(links, links.LinkData + " is not a link to an interview of " + ZLV_Backend.INTERVIEW_LINK_PREFIX);
            return;
        }
        // Kept for the log messages, since the next line cuts the prefix out of LinkData.
        var received = links.LinkData;
        links.LinkData = links.LinkData.Replace(ZLV_Backend.INTERVIEW_LINK_PREFIX, "", StringComparison.Ordinal);
        links.CategoryData = links.LinkData.Split('/');
        if (links.CategoryData.Length < 2)
        {
            Forget(links, "fewer than two parts behind the prefix in " + received);
            return;
        }

        var parts = links.CategoryData;
        // Behind the prefix, "340/2" opens the video CV scene and "12/7" the practice scene.
        // "12/7/x" has three parts and is dropped below, while "340/2/x" still opens the video CV
        // scene, as the exact count is checked for practice alone.
        var scene = parts[0] == VideoCvInterviewId && parts[1] == VideoCvLinkPart ? ZLV_Backend.CREATE_VIDEO_CV_SCENE : ZLV_Backend.PRACTICE_INTERVIEW_SCENE;
        if (scene == ZLV_Backend.PRACTICE_INTERVIEW_SCENE && parts.Length != 2)
        {
            Forget(links, "the practice scene takes two parts, not " + parts.Length + ", in " + received);
            return;
        }
        HardwareCheckInstance.SceneName = scene;
        PermissionWindowsTemplate.Activate(HardwareCheckInstance);
    }

    private void Forget(DynamicLinksManager links, string why)
    {
        Engine.Log.Info(ClearedLinkLogLabel + why);
        links.LinkData = "";
        links.CategoryData = null;
    }
}
