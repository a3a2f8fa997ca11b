using System.Text;
using Zelvora.Contracts;

namespace Zelvora.Server.Catalogue;

/// <summary>
/// A reply serialised once except for one text member that echoes the request. The member is serialised empty and
/// the bytes are cut around its value; a quote inside any text is escaped, so the empty member cannot occur twice.
/// </summary>
internal sealed class EchoedReply
{
    private readonly byte[] _head;
    private readonly byte[] _tail;

    private EchoedReply(byte[] head, byte[] tail)
    {
        _head = head;
        _tail = tail;
    }

    public static EchoedReply Of<T>(T emptyEchoRecord, string member)
    {
        var whole = RecordJson.SerializeToUtf8(emptyEchoRecord);
        var marker = Encoding.UTF8.GetBytes($"\"{member}\":\"\"");
        var at = whole.AsSpan().IndexOf(marker);
        if (at < 0)
        {
            throw new ArgumentException($"The record has no empty member \"{member}\".", nameof(member));
        }

        var valueAt = at + marker.Length - 2;
        return new EchoedReply(whole[..valueAt], whole[(valueAt + 2)..]);
    }

    /// <summary>The reply with <paramref name="value"/> in the member, escaped exactly as the record serialiser would.</summary>
    public byte[] With(string value)
    {
        var text = RecordJson.SerializeToUtf8(value);
        var reply = new byte[_head.Length + text.Length + _tail.Length];
        _head.CopyTo(reply, 0);
        text.CopyTo(reply, _head.Length);
        _tail.CopyTo(reply, _head.Length + text.Length);
        return reply;
    }
}
