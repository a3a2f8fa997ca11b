using Zelvora.App.Interview.Preflight;

namespace Zelvora.App.VideoCV;

public sealed partial class InterviewManagerNew
{
    /// <summary>The set-up check before the first question.</summary>
    public PreflightCheck? Preflight;
}
