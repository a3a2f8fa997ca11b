namespace Zelvora.App.Profile;

public sealed partial class ProfileManager
{
    public void OpenPDFPicker()
    {
    }
}
