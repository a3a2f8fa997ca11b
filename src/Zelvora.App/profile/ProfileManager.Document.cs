using System.Collections;
using Zelvora.Contracts;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;
using Zelvora.Platform.Files;

namespace Zelvora.App.Profile;

public sealed partial class ProfileManager
{
    public const string LoadedFileLabel = "#### LOADED FILE :";

    public static readonly string[] HiddenExtensions = [".lnk", ".tmp", ".zip", ".rar", ".exe", ".jpeg", ".jpg", ".png", ".mp4", ".mp3"];

    /// <summary>The picker's request: the PDF filter selected, every file offered too, titled "Load PDF File".</summary>
    public static FilePickRequest PdfRequest { get; } = new("Load PDF File", "Load", [PdfDocument.Filter, FileFilter.AllFiles], HiddenExtensions);

    public void OpenPDFPicker()
    {
        FileDialogMask.SetActive(true);
        StartStep(OpenPDFPickerCo(), nameof(OpenPDFPickerCo));
    }

    /// <summary>
    /// Waits for the picker to close. The chosen file is attached only when it is a PDF the server will take, so a
    /// later save never fails on it; the editor says why otherwise.
    /// </summary>
    public IEnumerator OpenPDFPickerCo()
    {
        var pick = Engine.Services.Get<IFilePicker>().PickFileAsync(PdfRequest);
        yield return Wait.Until(() => pick.IsCompleted);
        var result = pick.IsCompletedSuccessfully ? pick.Result : FilePickResult.Cancelled("none");
        Engine.Log.Info("#### FILE CHOSEN : " + (result.WasChosen ? "True" : "False"));
        if (result.WasChosen)
        {
            foreach (var path in result.Paths) Engine.Log.Info(LoadedFileLabel + path);
            var (document, refusal) = PdfDocument.Load(result.Paths[0], CareerFormFields.MaxResumeBytes);
            if (document != null)
            {
                EditProfile_Resume.Value = document.FileName;
                CVBytes = document.Bytes;
            }
            else Menu.OpenNotification(refusal!, 2, BannerTone.Error);
        }
        FileDialogMask.SetActive(false);
    }
}
