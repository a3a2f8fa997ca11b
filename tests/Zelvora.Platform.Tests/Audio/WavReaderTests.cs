/*
 * Checks WavReader on small files that Wav builds in memory: the sample encodings, unknown chunks,
 * a data size past the end of the file, and input that is no wave file. Wav writes the RIFF
 * header, an optional LIST chunk, the format chunk and the data, and SoundFileLoaderTests uses it
 * too.
 */
using System.Buffers.Binary;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Encoding 1 is integer PCM and 3 is IEEE float. 8-bit samples are unsigned around 128, so 255
    /// gives 127 / 128. Wider integers are signed, little-endian and divided by half their range:
    /// the 24-bit 0x400000 / 0x800000 = 0.5.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> Encodings => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767 / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0xC0], [-0.5f] },
        { 3, 32, [0x00, 0x00, 0x80, 0x3E], [0.25f] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Reads_each_sample_encoding(ushort encoding, ushort bits, byte[] data, float[] expected)
    {
        var audio = WavReader.Read(Wav(encoding, bits, 1, 8000, data));

        Assert.Equal(new PcmFormat(8000, 1), audio.Format);
        Assert.Equal(expected, audio.Samples);
    }

    [Fact]
    public void Skips_unknown_chunks_and_reads_a_streamed_header_up_to_the_end()
    {
        // Written by a streaming encoder: the data size is a placeholder far past the end, and a LIST chunk of odd length comes first.
        var wav = Wav(1, 16, 2, 22050, [0x00, 0x40, 0x00, 0xC0, 0x00, 0x20, 0x00, 0xE0], dataSize: 0x7FFFF000, extraChunk: true);

        var audio = WavReader.Read(wav);

        Assert.Equal(new PcmFormat(22050, 2), audio.Format);
        Assert.Equal([0.5f, -0.5f, 0.25f, -0.25f], audio.Samples);
    }

    [Theory]
    [InlineData("OggS not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void Rejects_what_is_not_a_wave_file(string text)
        => Assert.Throws<InvalidDataException>(() => WavReader.Read(System.Text.Encoding.ASCII.GetBytes(text)));

    internal static byte[] Wav(ushort encoding, ushort bits, ushort channels, int rate, byte[] data, uint? dataSize = null, bool extraChunk = false)
    {
        using var s = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); s.Write(b); }
        s.Write("RIFF"u8);
        // Not the real length, so a reader that insisted on this size would fail on these files.
        U32(0x7FFFFFFF);
        s.Write("WAVE"u8);
        if (extraChunk)
        {
            s.Write("LIST"u8);
            // The chunk says 3 bytes but 4 are written, because RIFF pads chunks to an even
            // length. A reader that skipped only 3 would miss the "fmt " that follows.
            U32(3);
            s.Write([1, 2, 3, 0]);
        }
        s.Write("fmt "u8);
        U32(16);
        U16(encoding);
        U16(channels);
        U32((uint)rate);
        // Bytes per second, then bytes per frame: 22050 Hz stereo at 16 bits gives 88200 and 4.
        U32((uint)(rate * channels * bits / 8));
        U16((ushort)(channels * bits / 8));
        U16(bits);
        s.Write("data"u8);
        U32(dataSize ?? (uint)data.Length);
        s.Write(data);
        return s.ToArray();
    }
}
