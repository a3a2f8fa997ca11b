namespace Zelvora.App.Core;

/// <summary>
/// What a JSON step does with each kind of reply. Unset branches take the common course: a refusal shows its
/// <c>message</c> for 2 s, an empty or unreadable reply the step's failure message for 2 s, any other result nothing.
/// </summary>
public sealed class ExchangeBranches<TReply> where TReply : class
{
    /// <summary>Replaces the controller's reply field with each parsed reply.</summary>
    public Action<TReply>? Store { get; init; }

    /// <summary>Sees every reply text, the empty one included, before the branch.</summary>
    public Action<string>? OnReplyText { get; init; }

    /// <summary>Decides the branch when success is not the <c>result</c> text (a short link, say).</summary>
    public Func<TReply, ReplyKind>? Classify { get; init; }

    public Action<TReply>? OnTrue { get; init; }
    public Action<TReply>? OnFalse { get; init; }
    public Action<TReply>? OnOther { get; init; }

    /// <summary>Empty or unreadable reply; replaces the failure banner.</summary>
    public Action? OnFailure { get; init; }
}
