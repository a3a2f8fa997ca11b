/*
 * Holds two listings of videos: a tree of categories, sub-categories and their videos, and a flat
 * list of video CVs. Folders and videos pair a name with a path, and the lists start empty, ready
 * for adding.
 */
namespace Zelvora.Contracts;

public sealed class CategoryClass
{
    public string CategoryDirectoryName = "";
    public string CategoryDirectoryPath = "";
    public List<SubCategoryClass> SubCategoryClassList = [];
}

public sealed class SubCategoryClass
{
    public string SubCategoryDirectoryName = "";
    public string SubCategoryDirectoryPath = "";
    public List<SubCategoryVideoClass> SubCategoryClassVideoList = [];
}

public sealed class SubCategoryVideoClass
{
    public string VideoName = "";
    public string VideoPath = "";
}

public sealed class VideoCV_Class
{
    public List<VideoCV_Element> VideoCV_ElementList = [];
}

public sealed class VideoCV_Element
{
    public string VideoName = "";
    public string VideoPath = "";
}
