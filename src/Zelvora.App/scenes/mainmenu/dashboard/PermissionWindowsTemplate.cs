/*
 * Builds the object that runs the microphone and camera check, with three modal windows as its
 * children. Build wires the buttons to the HardwareCheck component's methods and hands it the
 * windows and instruction texts, then leaves the whole object inactive. Nothing is asked of the
 * platform here: the check begins when the object is activated, which Activate does, and it can be
 * repeated that way. The two explanation windows share one helper, while the link window holds
 * three alternative texts of which none is visible at first.
 */
using Zelvora.App.Interview.Permissions;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.MainMenu.Dashboard;

/// <summary>
/// The permission check's object and its windows: why the app needs the microphone and the camera, each with the
/// control that asks the platform, and the instructions shown before a scene opened by a link.
/// </summary>
public static class PermissionWindowsTemplate
{
    public const string CheckName = "HardwareCheckObj";
    public const string MicrophoneWindowName = "MicrophonePermissionPopUp";
    public const string CameraWindowName = "CameraPermissionPopUp";
    public const string AllowMicrophoneName = "AllowMicrophoneButton";
    public const string AllowCameraName = "AllowCameraButton";
    public const string LinkWindowName = "DeepLinkInstructionPopup";
    public const string VideoCvTextName = "VideoCV_Text";
    public const string PracticeTextName = "PracticeInterview_Text";
    public const string FeedbackTextName = "FeedbackInstructionText";
    public const string ProceedName = "DeepLinkProceedButton";
    public const string LinkCancelName = "DeepLinkCancelButton";

    /// <summary>
    /// These three texts are plain literals: the question count and the seconds they quote follow
    /// no setting, so a change to the interview's timing must be repeated here by hand.
    /// </summary>
    public const string VideoCvText = "You opened a link to the video CV. Answer three short questions on camera in one take; you can review the recording before you upload it.";
    public const string PracticeText = "You opened a link to a practice interview. Each question is read aloud: you have 7 seconds to read it and 90 seconds to answer on camera.";
    public const string FeedbackText = "You opened the feedback interview. Tell us on camera what you think of Zelvora: each question gives you 90 seconds to answer.";

    /// <summary>Builds the check, inactive, on <paramref name="canvas"/>; build it after the screens so its windows lie over them.</summary>
    public static HardwareCheck Build(SceneObject canvas)
    {
        var holder = Widgets.Container(canvas, CheckName);
        // The holder is kept out of any layout on the canvas, so adding it moves no other element.
        holder.IgnoreLayout = true;
        var check = holder.Owner.AddComponent<HardwareCheck>();

        check.MicrophonePermissionPopUp = Explanation(holder.Owner, MicrophoneWindowName, "Microphone needed",
            "Zelvora records your spoken answers, so it needs your microphone. Nothing is recorded until a question starts.",
            AllowMicrophoneName, "Allow microphone", check.RequestMicorphoneAccess);
        check.CameraPermissionPopUp = Explanation(holder.Owner, CameraWindowName, "Camera needed",
            "Zelvora records your answers on video, so it needs your camera. Nothing is recorded until a question starts.",
            AllowCameraName, "Allow camera", check.RequestCameraAccess);

        var link = Widgets.Modal(holder.Owner, LinkWindowName, "Before you start", "");
        var card = link.Owner.Find("Window")!;
        // The modal's own message is switched off because the three instruction texts take its
        // place.
        card.Find("Message")!.SetActive(false);
        check.VideoCV_Text = Instruction(card, VideoCvTextName, VideoCvText);
        check.PracticeInterview_Text = Instruction(card, PracticeTextName, PracticeText);
        check.FeedbackInstructionText = Instruction(card, FeedbackTextName, FeedbackText);
        // The instructions were added after the button row, so the row is moved back below them.
        // The largest index stands for "last" and relies on being cut down to the number of
        // children.
        card.Find("Buttons")!.SetSiblingIndex(int.MaxValue);
        Widgets.ModalButton(link, LinkCancelName, "Not now", ButtonStyle.Secondary).Clicked += check.DismissLink;
        Widgets.ModalButton(link, ProceedName, "Start").Clicked += check.LoadScene;
        check.DeepLinkInstructionPopup = link;

        // Comes last, once the windows are all assigned, so that the first activation finds them
        // in place.
        holder.Owner.SetActive(false);
        return check;
    }

    /// <summary>Runs the check again from the start: its object's activation is what starts it.</summary>
    public static void Activate(HardwareCheck check)
    {
        // Setting an object active when it already is would be no activation, so it is switched
        // off first; the check then restarts whether or not it was running.
        check.Owner.SetActive(false);
        check.Owner.SetActive(true);
    }

    /// <summary>
    /// "Not now" just closes the window, and its name is the window's plus "Close", such as
    /// CameraPermissionPopUpClose. The allow action is passed in, so the helper knows nothing of
    /// which device it is for.
    /// </summary>
    private static SceneObject Explanation(SceneObject parent, string name, string title, string message, string allowName, string allowCaption, Action allow)
    {
        var window = Widgets.Modal(parent, name, title, message);
        Widgets.ModalButton(window, name + "Close", "Not now", ButtonStyle.Secondary).Clicked += window.Close;
        Widgets.ModalButton(window, allowName, allowCaption).Clicked += allow;
        return window.Owner;
    }

    private static SceneObject Instruction(SceneObject card, string name, string text)
    {
        var t = Widgets.Text(card, name, text, Theme.Body, Theme.Slate);
        t.AutoHeight = true;
        // Starts hidden, so whoever opens the link window has to activate the text that fits the
        // link.
        t.Owner.SetActive(false);
        return t.Owner;
    }
}
