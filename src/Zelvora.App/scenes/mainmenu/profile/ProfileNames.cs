/*
 * Holds the object names shared by the code that builds the profile screens and by whatever looks
 * those objects up, so both sides use one constant instead of repeating text.
 */
namespace Zelvora.App.Scenes.MainMenu.Profile;

/// <summary>The names of the profile's objects, which tests and the inspector find them by.</summary>
public static class ProfileNames
{
    public const string ProfileScreen = "ProfileScreen";
    public const string EditProfileScreen = "EditProfileScreen";
    public const string EditProfileButton = "EditProfileButton";
    public const string ReloadProfileButton = "ReloadProfileButton";
    /// <summary>
    /// A constant and its text may differ: this one finds "PersonaliseURLButton", and the two tab
    /// constants below find names containing "Info". Searching the scene for the constant's own
    /// name would miss these objects.
    /// </summary>
    public const string PersonaliseButton = "PersonaliseURLButton";
    public const string PersonalTabButton = "PersonalInfoTabButton";
    public const string JobTabButton = "JobInfoTabButton";
    public const string SaveTabButton = "SaveTabButton";
    public const string SaveAllButton = "SaveAllButton";
    public const string ChoosePdfButton = "ChoosePdfButton";
    public const string FileDialogMask = "FileDialogMask";
    public const string PersonaliseURLPopUp = "PersonaliseURLPopUp";
    public const string UrlName = "url_name";
    public const string PersonaliseSaveButton = "PersonaliseSaveButton";
    public const string PersonaliseCancelButton = "PersonaliseCancelButton";
    public const string NoVideoCVPanel = "NoVideoCVPanel";
    public const string NoVideoCloseButton = "NoVideoCVCloseButton";
    public const string NoVideoCreateButton = "NoVideoCVCreateButton";

    public const string EmploymentToggle = "EmploymentToggle";
    public const string FreelancerToggle = "FreelancerToggle";
}
