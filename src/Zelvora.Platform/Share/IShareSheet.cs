namespace Zelvora.Platform.Share;

/// <summary>The platform's share sheet. It returns at once; what the user then does with it is not reported back.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
