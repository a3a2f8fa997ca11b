namespace Zelvora.Platform.Recording;

/// <summary>Interleaved frames from one channel count to another: mono spreads to every channel, more channels fold to mono by their mean.</summary>
internal static class ChannelMix
{
    public static void Convert(ReadOnlySpan<float> source, int sourceChannels, Span<float> destination, int destinationChannels)
    {
        if (sourceChannels == destinationChannels)
        {
            source.CopyTo(destination);
            return;
        }
        int frames = source.Length / sourceChannels;
        for (int f = 0; f < frames; f++)
        {
            var frame = source.Slice(f * sourceChannels, sourceChannels);
            var output = destination.Slice(f * destinationChannels, destinationChannels);
            if (destinationChannels == 1)
            {
                float sum = 0;
                foreach (var s in frame) sum += s;
                output[0] = sum / sourceChannels;
            }
            else
            {
                for (int c = 0; c < destinationChannels; c++) output[c] = frame[sourceChannels == 1 ? 0 : c % sourceChannels];
            }
        }
    }
}
