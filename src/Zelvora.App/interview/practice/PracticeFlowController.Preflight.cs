using Zelvora.App.Interview.Preflight;

namespace Zelvora.App.Interview.Practice;

public abstract partial class PracticeFlowController
{
    /// <summary>The set-up check before the first question; none where the scene builds none.</summary>
    public PreflightCheck? Preflight;
}
