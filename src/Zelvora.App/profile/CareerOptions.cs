namespace Zelvora.App.Profile;

/// <summary>
/// The option lists of the profile editor's drop-downs, prompt first. The availability list follows the fixed
/// seven-row table: option i stands for <see cref="AvailabilityCodes"/>[i].
/// </summary>
public static class CareerOptions
{
    public const string CategoryPrompt = "Select category";
    public const string CountryPrompt = "Select country";

    public static readonly string[] Education =
    [
        "Select education",
        "Secondary school",
        "Vocational training",
        "Diploma",
        "Bachelor's degree",
        "Master's degree",
        "Doctorate",
        "Other",
    ];

    /// <summary>Years of experience; the last caption's "+" is dropped when it is sent and stored.</summary>
    public static readonly string[] Experience =
    [
        "Select experience", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10+",
    ];

    public static readonly string[] Availability =
    [
        "Select availability",
        "Available now",
        "Available in 7 days",
        "Available in 14 days",
        "Available in 30 days",
        "Available in 90 days",
        "Not available",
    ];

    /// <summary>Per availability option: the availability code and the notice period code sent; option 0 has none.</summary>
    public static readonly (string Availibility, string Notice)?[] AvailabilityCodes =
    [
        null,
        ("1", "0"),
        ("1", "7"),
        ("1", "14"),
        ("1", "30"),
        ("1", "90"),
        ("0", "0"),
    ];

    /// <summary>The stored notice periods of options 1 to 5, in option order.</summary>
    public static readonly string[] NoticePeriods = ["0 Days", "7 Days", "14 Days", "30 Days", "90 Days"];

    public const string NotAvailable = "Not Available";
}
