namespace Zelvora.Contracts;

/// <summary>The job types of the job search; a type's id is its position counted from 1, its option index in the drop-down.</summary>
public static class JobTypes
{
    public static IReadOnlyList<string> Names { get; } = ["Full-time", "Part-time", "Contract", "Internship", "Freelance"];
}
