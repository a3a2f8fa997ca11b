using Zelvora.App.Core;

namespace Zelvora.App.VideoCV;

/// <summary>The video CV scene's busy panel (it carries no message) and banner, on the controller's object.</summary>
public sealed class VideoCvStatusOverlay : BannerStyleController
{
}
