/*
 * Streams one slice of a file into a request body in blocks of up to 256 KiB, without holding the
 * slice in memory. A simple upload passes the whole file as the range, a resumable one passes a
 * chunk per request. The length announced by TryComputeLength must equal what
 * SerializeToStreamAsync writes.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zelvora.Platform.Cloud;

/// <summary>
/// A byte range of a local file as a request body, reporting each block once the connection has taken it:
/// progress counts bytes handed to the network, not bytes read from disk.
/// </summary>
internal sealed class FileRangeContent : HttpContent
{
    private const int BlockBytes = 256 * 1024;

    private readonly string _path;
    private readonly long _offset;
    private readonly long _length;
    /// <summary>
    /// Receives the running total within this range, counted from zero; ResumableUpload adds the
    /// chunk's offset itself.
    /// </summary>
    private readonly Action<long> _sent;

    public FileRangeContent(string path, long offset, long length, string? contentType, Action<long> sent)
    {
        _path = path;
        _offset = offset;
        _length = length;
        _sent = sent;
        Headers.ContentType = new MediaTypeHeaderValue(string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType);
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        await using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        file.Seek(_offset, SeekOrigin.Begin);
        var buffer = new byte[BlockBytes];
        long sent = 0;
        while (sent < _length)
        {
            // The cap stops the read at the range's end: 600 KiB takes at least three reads, the
            // last of them no more than 88 KiB if the others were full.
            var n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, _length - sent)), cancellationToken);
            // At the end of the file each read returns 0, so without this the loop would never
            // finish.
            if (n == 0) throw new IOException($"'{_path}' became shorter while it was being uploaded.");
            await stream.WriteAsync(buffer.AsMemory(0, n), cancellationToken);
            sent += n;
            _sent(sent);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override bool TryComputeLength(out long length)
    {
        // A known length lets HttpClient send Content-Length.
        length = _length;
        return true;
    }
}
