using System.Collections.Concurrent;
using System.Reflection;

namespace Zelvora.App.Core;

/// <summary>Reads the envelope members <c>result</c> and <c>message</c> that every reply record declares.</summary>
public static class ReplyEnvelope
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo? Result, FieldInfo? Message)> Fields = new();

    /// <summary>The <c>result</c> as text; a bool <c>result</c> reads as "true" or "false".</summary>
    public static string Result(object reply) => Read(reply, Of(reply.GetType()).Result);

    public static string Message(object reply) => Read(reply, Of(reply.GetType()).Message);

    /// <summary>Exactly "true" or exactly "false"; "True" and every other text are neither.</summary>
    public static ReplyKind Classify(object reply) => Result(reply) switch
    {
        "true" => ReplyKind.True,
        "false" => ReplyKind.False,
        _ => ReplyKind.Other,
    };

    private static (FieldInfo? Result, FieldInfo? Message) Of(Type type)
        => Fields.GetOrAdd(type, t => (t.GetField("result"), t.GetField("message")));

    private static string Read(object reply, FieldInfo? field) => field?.GetValue(reply) switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        _ => "",
    };
}
