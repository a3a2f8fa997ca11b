namespace Zelvora.Platform.Permissions;

/// <summary>
/// Answers consent questions without a window, from a rule: for unattended runs (a kiosk or a demo machine that
/// grants its devices by setting) and for tests that script the user. A rule that returns null leaves the question
/// waiting until <see cref="AnswerWaiting"/>, as a user who has not decided yet.
/// </summary>
public sealed class PresetConsent(Func<ConsentQuestion, bool?> rule) : IConsentPrompt
{
    private readonly List<ConsentQuestion> _asked = new();
    private Action<bool?>? _waiting;

    public PresetConsent(bool answer)
        : this(_ => answer)
    {
    }

    public IReadOnlyList<ConsentQuestion> Asked => _asked;

    public bool HasWaiting => _waiting != null;

    public void Ask(ConsentQuestion question, Action<bool?> answer)
    {
        _asked.Add(question);
        if (rule(question) is { } decided) answer(decided);
        else _waiting = answer;
    }

    public void AnswerWaiting(bool allowed)
    {
        var answer = _waiting;
        _waiting = null;
        answer?.Invoke(allowed);
    }
}
