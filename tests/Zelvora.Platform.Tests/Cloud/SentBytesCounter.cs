/*
 * Adds up request-body bytes as they are written towards the connection. SendAsync swaps each
 * request's content for a Counted, which copies the original content through a CountingStream laid
 * over the transport's stream. One total covers all requests of the handler and is never reset, so
 * a test takes differences or uses a new counter. Headers are not part of it.
 */
using System.Net;

namespace Zelvora.Platform.Tests.Cloud;

/// <summary>
/// Counts the request-body bytes a client hands to its connections, so "sent again" is measured where the client
/// sends rather than where the server receives.
/// </summary>
public sealed class SentBytesCounter(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    private long _sent;

    /// <summary>
    /// The total can be read while a transfer adds to it; the interlocked read keeps a 64-bit value
    /// whole on 32-bit platforms too.
    /// </summary>
    public long BodyBytesSent => Interlocked.Read(ref _sent);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Content is { } content) request.Content = new Counted(content, this);
        return base.SendAsync(request, cancellationToken);
    }

    private sealed class Counted : HttpContent
    {
        private readonly HttpContent _inner;
        private readonly SentBytesCounter _counter;

        public Counted(HttpContent inner, SentBytesCounter counter)
        {
            _inner = inner;
            _counter = counter;
            // Content-Type and the like belong to the content, not the request, and would be lost
            // with the swap if they were not copied.
            foreach (var h in inner.Headers) Headers.TryAddWithoutValidation(h.Key, h.Value);
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            _inner.CopyToAsync(new CountingStream(stream, _counter), context);

        /// <summary>
        /// Without this override the base class would fall back to the overload above and drop the
        /// token, so a cancelled upload would go on copying.
        /// </summary>
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken) =>
            _inner.CopyToAsync(new CountingStream(stream, _counter), context, cancellationToken);

        protected override bool TryComputeLength(out long length)
        {
            // A known length lets the request go out with Content-Length as it would without the
            // counter. An unknown one becomes -1 and returns false.
            length = _inner.Headers.ContentLength ?? -1;
            return length >= 0;
        }

        protected override void Dispose(bool disposing)
        {
            // The request now refers to this wrapper alone, so disposing it has to reach the
            // original content.
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private sealed class CountingStream(Stream inner, SentBytesCounter counter) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// The base class routes span and single-byte writes through this overload, so they are
        /// counted as well.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            // Counted after the write returns, so a write that throws adds nothing. Bytes accepted
            // here count even if the connection then drops them.
            Interlocked.Add(ref counter._sent, count);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            Interlocked.Add(ref counter._sent, buffer.Length);
        }

        /// <summary>
        /// Goes through the memory overload, which does the counting, so the bytes are added once.
        /// </summary>
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
