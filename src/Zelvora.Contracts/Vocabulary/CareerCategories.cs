namespace Zelvora.Contracts;

/// <summary>
/// The interview and job categories. A category's id is its position counted from 1, which is also its option index
/// in the drop-downs that the app fills from its own screen templates (option 0 being the prompt).
/// </summary>
public static class CareerCategories
{
    public static IReadOnlyList<string> Names { get; } =
    [
        "Information Technology",
        "Sales & Marketing",
        "Finance & Accounting",
        "Healthcare",
        "Engineering",
        "Customer Service",
        "Education & Training",
        "Hospitality & Tourism",
        "Human Resources",
        "Graduate & Entry Level",
        "Creative & Design",
        "General",
    ];

    /// <summary>The category of the video CV and feedback interviews.</summary>
    public const int General = 12;
}
