/*
 * Shapes the JSON for making a short link: the target link and its prefix, with Android, iOS and
 * social preview details in nested objects. The field names are the JSON names, so renaming one
 * changes the request.
 */
namespace Zelvora.Contracts;

public sealed class DynamicLink_Request
{
    public dynamicLinkInfo_Class dynamicLinkInfo = new();
}

public sealed class dynamicLinkInfo_Class
{
    public string domainUriPrefix = "";
    public string link = "";
    /// <summary>
    /// RecordJson writes it even when unfilled, as {"androidPackageName":""}.
    /// </summary>
    public androidInfo_Class androidInfo = new();
    public iosInfo_Class iosInfo = new();
    public socialMetaTagInfo_Class socialMetaTagInfo = new();
}

public sealed class androidInfo_Class
{
    public string androidPackageName = "";
}

public sealed class iosInfo_Class
{
    public string iosBundleId = "";
}

public sealed class socialMetaTagInfo_Class
{
    public string socialTitle = "";
    public string socialDescription = "";
    public string socialImageLink = "";
}

public sealed class DynamicLink_Response
{
    public string shortLink = "";
    public string previewLink = "";
}
