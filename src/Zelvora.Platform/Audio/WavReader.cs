/*
 * Turns the bytes of a WAVE sound into float samples held in memory. Read walks the chunks in
 * order, keeping the encoding, channels, rate and bit depth from the format chunk, and returns at
 * the first data chunk, so the format must come before it. Decode then turns that chunk's bytes
 * into interleaved floats. Input it rejects ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Zelvora.Platform.Audio;

/// <summary>
/// Reads RIFF WAVE sound: integer PCM of 8 to 32 bits and 32-bit float, plain or extensible headers.
/// A data size past the end of the bytes (what streaming writers put in their header) means "up to the end".
/// </summary>
public static class WavReader
{
    private const ushort Pcm = 1;
    private const ushort IeeeFloat = 3;
    private const ushort Extensible = 0xFFFE;

    public static PcmAudio Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");
        ushort encoding = 0, channels = 0, bits = 0;
        int rate = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            // Read unsigned into a long, so a streaming writer's 0xFFFFFFFF stays a large positive
            // size, which the next lines cut to the bytes that remain.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("The format chunk is too short.");
                var fmt = bytes.Slice(body, available);
                encoding = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible header keeps the real encoding in the first two bytes of its
                // sub-format field, at offset 24, hence the 26 bytes needed.
                if (encoding == Extensible && available >= 26) encoding = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0 || rate <= 0) throw new InvalidDataException("The data chunk comes before a usable format chunk.");
                return new PcmAudio(Decode(bytes.Slice(body, available), encoding, bits, channels), new PcmFormat(rate, channels));
            }
            // Chunks are padded to an even length.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException("The file has no data chunk.");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, ushort encoding, ushort bits, int channels)
    {
        int width = bits / 8;
        if (width == 0) throw new InvalidDataException("Zero-bit samples.");
        // Whole frames only: 10 bytes of 16-bit stereo give 10 / 2 / 2 = 2 frames, and the last 2
        // bytes are dropped.
        int frames = data.Length / width / channels;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are divided by half their range: 8-bit is unsigned around 128, so 0 becomes
            // -1 and 128 becomes 0. The 24-bit case casts the top byte to sbyte to carry the sign,
            // so FF FF FF reads as -1, not 16777215. Floats pass through unscaled and unclamped.
            samples[i] = (encoding, bits) switch
            {
                (IeeeFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (Pcm, 8) => (s[0] - 128) / 128f,
                (Pcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (Pcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (Pcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw new InvalidDataException($"Unsupported WAVE encoding {encoding} with {bits} bits."),
            };
        }
        return samples;
    }
}
