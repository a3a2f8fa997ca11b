using System.Globalization;

namespace Zelvora.App.Interview.Recording;

/// <summary>The folders and file names recordings are saved under; the video library finds them by the same rules.</summary>
public static class RecordingNames
{
    public const string PracticeRoot = "/Practice_Interview/";
    public const string VideoCvFolder = "/VideoCV";
    public const int QuestionLimit = 30;

    /// <summary>The folder under the cache where the writer keeps a recording until it is saved under its name.</summary>
    public const string WritingFolder = "recordings";

    /// <summary>A category name with its spaces as "_"; a "/" stays and makes a further folder level.</summary>
    public static string CategoryFolder(string categoryName) => categoryName.Replace(" ", "_");

    public static string InterviewFolder(string interviewName) => interviewName.Replace(" ", "_").Replace("/", "_");

    /// <summary>"/Practice_Interview/" + category folder + "/" + interview folder, under the data folder.</summary>
    public static string PracticeFolder(string dataFolder, string categoryName, string interviewName)
        => dataFolder + PracticeRoot + CategoryFolder(categoryName) + "/" + InterviewFolder(interviewName);

    /// <summary>
    /// True when <paramref name="path"/> lies strictly inside <paramref name="root"/> once "." and ".." are resolved.
    /// Names come from the server; a ".." among them must not point a recursive delete or a move elsewhere.
    /// </summary>
    public static bool IsInside(string path, string root)
    {
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        var under = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(under, StringComparison.Ordinal);
    }

    /// <summary>Spaces as "_", no "?"; longer than 30 characters is cut to its first 29.</summary>
    public static string CleanQuestion(string question)
    {
        var cleaned = question.Replace(" ", "_").Replace("?", "");
        return cleaned.Length > QuestionLimit ? cleaned[..(QuestionLimit - 1)] : cleaned;
    }

    /// <summary>"/" + cleaned question + local time as "MMM_dd_HH_mm_ss" + ".mp4", in the user's culture.</summary>
    public static string PracticeFileName(string question, DateTime localTime)
        => "/" + CleanQuestion(question) + localTime.ToString("MMM_dd_HH_mm_ss", CultureInfo.CurrentCulture) + ".mp4";

    public static string VideoCvStamp(DateTime localTime) => localTime.ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.CurrentCulture);

    /// <summary>"/Video_" + local time as "yyyy_MM_dd_HH_mm_ss" + ".mp4".</summary>
    public static string VideoCvFileName(DateTime localTime) => "/Video_" + VideoCvStamp(localTime) + ".mp4";
}
