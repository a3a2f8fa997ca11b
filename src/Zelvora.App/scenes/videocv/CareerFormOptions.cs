namespace Zelvora.App.Scenes.VideoCv;

/// <summary>The career form's own option lists, prompt first; the form sends the captions or indexes as they are.</summary>
public static class CareerFormOptions
{
    public static readonly string[] Education =
    [
        "-- Education --",
        "Secondary school",
        "Vocational training",
        "Diploma",
        "Bachelor's degree",
        "Master's degree",
        "Doctorate",
        "Other",
    ];

    /// <summary>Years of experience; the last caption's "+" is dropped when it is sent.</summary>
    public static readonly string[] Experience =
    [
        "-- Experience --", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10+",
    ];

    /// <summary>Option i is sent as i: 1 available now, 2 to 5 after 7, 14, 30 or 90 days' notice, 6 not available.</summary>
    public static readonly string[] Availability =
    [
        "-- Availability --",
        "Available now",
        "Available in 7 days",
        "Available in 14 days",
        "Available in 30 days",
        "Available in 90 days",
        "Not available",
    ];
}
