using Zelvora.Contracts;

namespace Zelvora.App.Library;

/// <summary>
/// Reads the practice folders into the tree the library shows: categories, their interviews, their videos, each in
/// the order the file system lists them. A category whose name held a "/" was saved one folder level deeper per "/";
/// such a chain is read back as one category named with the "/" again, so its answers are listed where the user
/// looks for them and nothing on disk moves.
/// </summary>
public static class PracticeTree
{
    public const string VideoPattern = "*.mp4";

    // Category names with more "/" than this are not followed further: a deeper tree was not made by the app.
    private const int MaxNesting = 8;

    /// <summary>
    /// Appends the categories under <paramref name="practiceFolder"/> to <paramref name="categories"/>. Returns whether
    /// the folder holds at least one category folder. An input/output error ends the pass: what was added stays.
    /// </summary>
    public static bool Read(string practiceFolder, List<CategoryClass> categories)
    {
        bool any = false;
        try
        {
            if (!Directory.Exists(practiceFolder)) return false;
            foreach (var folder in Directory.GetDirectories(practiceFolder))
            {
                any = true;
                ReadCategory(folder, NameOf(folder), categories, 0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return any;
    }

    /// <summary>The part of a path after its last "/".</summary>
    public static string NameOf(string path) => path[(path.TrimEnd('/').LastIndexOf('/') + 1)..].TrimEnd('/');

    public static IEnumerable<string> Videos(string folder) => Directory.GetFiles(folder, VideoPattern, SearchOption.TopDirectoryOnly);

    private static void ReadCategory(string folder, string name, List<CategoryClass> categories, int nesting)
    {
        var category = new CategoryClass { CategoryDirectoryName = name, CategoryDirectoryPath = folder };
        categories.Add(category);
        foreach (var sub in Directory.GetDirectories(folder))
        {
            var videos = Videos(sub).ToList();
            if (videos.Count == 0 && nesting < MaxNesting && HoldsDeeperVideos(sub, nesting + 1))
            {
                ReadCategory(sub, name + "/" + NameOf(sub), categories, nesting + 1);
                continue;
            }
            var interview = new SubCategoryClass { SubCategoryDirectoryName = NameOf(sub), SubCategoryDirectoryPath = sub };
            foreach (var video in videos) interview.SubCategoryClassVideoList.Add(new SubCategoryVideoClass { VideoName = NameOf(video), VideoPath = video });
            category.SubCategoryClassList.Add(interview);
        }
    }

    // A folder without videos of its own whose sub-folders hold some is a level of a category name, not an interview.
    private static bool HoldsDeeperVideos(string folder, int nesting)
    {
        foreach (var sub in Directory.GetDirectories(folder))
        {
            if (Videos(sub).Any()) return true;
            if (nesting < MaxNesting && HoldsDeeperVideos(sub, nesting + 1)) return true;
        }
        return false;
    }
}
