namespace Zelvora.Platform.Cloud;

/// <param name="TotalByteCount">The file's size; 0 for an empty file.</param>
public readonly record struct TransferProgress(long BytesTransferred, long TotalByteCount)
{
    public double Fraction => TotalByteCount <= 0 ? 1 : (double)BytesTransferred / TotalByteCount;
}

/// <summary>
/// Reports only growth: after a dropped connection bytes that were sent but never arrived are sent again,
/// and the bar must not run backwards while they are.
/// </summary>
internal sealed class ProgressReporter(long total, Action<TransferProgress>? callback)
{
    private long _reported = -1;

    public void Report(long bytes)
    {
        if (callback is null) return;
        bytes = Math.Min(bytes, total);
        if (bytes <= _reported) return;
        _reported = bytes;
        callback(new TransferProgress(bytes, total));
    }
}
