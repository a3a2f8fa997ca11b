namespace Zelvora.Contracts;

/// <summary>Interviews the app names by id.</summary>
public static class FixedInterviews
{
    public const string VideoCv = "340";
    public const string VideoCvSubCategory = "2";
    public const string PartnerEdition = "425";
    public const string Feedback = "619";
}
