using System.Buffers;

namespace Zelvora.Platform.Recording;

/// <summary>
/// One pooled picture shared by every slot that shows it (a late frame's gap repeats the previous one), returned to
/// the pool when the last holder lets go.
/// </summary>
internal sealed class FrameBuffer
{
    private int _holders = 1;

    public FrameBuffer(ReadOnlySpan<byte> rgba)
    {
        Length = rgba.Length;
        Data = ArrayPool<byte>.Shared.Rent(rgba.Length);
        rgba.CopyTo(Data);
    }

    public byte[] Data { get; }
    public int Length { get; }

    public FrameBuffer Hold()
    {
        Interlocked.Increment(ref _holders);
        return this;
    }

    public void Release()
    {
        if (Interlocked.Decrement(ref _holders) == 0) ArrayPool<byte>.Shared.Return(Data);
    }
}

/// <summary>A picture written <see cref="Repeats"/> times in a row.</summary>
internal readonly record struct FrameRun(FrameBuffer Frame, long Repeats);

/// <summary>Float samples for the sound pipe; <see cref="Count"/> of them from the front of <see cref="Data"/>.</summary>
internal readonly record struct SampleRun(float[] Data, int Count)
{
    private static readonly float[] Zeros = new float[16_384];

    /// <summary>Silence as runs over one shared buffer of zeros.</summary>
    public static IEnumerable<SampleRun> Silence(long samples)
    {
        while (samples > 0)
        {
            int n = (int)Math.Min(samples, Zeros.Length);
            yield return new SampleRun(Zeros, n);
            samples -= n;
        }
    }
}
