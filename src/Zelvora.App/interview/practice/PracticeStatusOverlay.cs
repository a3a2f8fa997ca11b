using Zelvora.App.Core;

namespace Zelvora.App.Interview.Practice;

/// <summary>The practice scene's busy panel and banner, on the controller's object.</summary>
public sealed class PracticeStatusOverlay : BannerStyleController
{
}
