/*
 * Lists categories as pairs of id and name; a reply without data leaves an empty array.
 */
namespace Zelvora.Contracts;

public sealed class GetInterviewCategoryResponse
{
    public string result = "";
    public string message = "";
    public GetInterviewCategoryResponseData[] data = [];
}

public sealed class GetInterviewCategoryResponseData
{
    public string id = "";
    public string name = "";
}
