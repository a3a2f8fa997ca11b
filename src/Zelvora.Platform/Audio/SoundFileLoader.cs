using System.Globalization;
using System.Runtime.InteropServices;
using Zelvora.Platform.Video;

namespace Zelvora.Platform.Audio;

/// <summary>
/// Loads packaged sounds into clips. WAV is read directly; anything else (OGG, MP3, …) is decoded by ffmpeg,
/// fed on standard input so neither a file name nor its contents can steer the command.
/// </summary>
public static class SoundFileLoader
{
    /// <summary>Decodes <paramref name="sound"/> into a one-shot clip; WAV keeps its own format, others come out in <paramref name="decodeTo"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a sound that can be decoded.</exception>
    public static AudioClip Load(Stream sound, string name, PcmFormat decodeTo)
    {
        using var buffer = new MemoryStream();
        sound.CopyTo(buffer);
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        var audio = bytes.StartsWith("RIFF"u8) ? WavReader.Read(bytes) : Decode(buffer.ToArray(), decodeTo);
        if (audio.Frames == 0) throw new InvalidDataException($"{name} holds no sound.");
        return audio.ToClip(name);
    }

    public static AudioClip Load(string path, PcmFormat decodeTo)
    {
        using var file = File.OpenRead(MediaPath.ToLocal(path));
        return Load(file, Path.GetFileNameWithoutExtension(path), decodeTo);
    }

    private static PcmAudio Decode(byte[] encoded, PcmFormat format)
    {
        using var ffmpeg = FfmpegProcess.Start("ffmpeg",
        [
            "-nostdin", "-hide_banner", "-loglevel", "error", "-i", "pipe:0", "-vn",
            "-ac", format.Channels.ToString(CultureInfo.InvariantCulture),
            "-ar", format.SampleRate.ToString(CultureInfo.InvariantCulture),
            "-f", "f32le", "pipe:1",
        ], redirectInput: true);
        var feed = Task.Run(() =>
        {
            try
            {
                ffmpeg.Input!.Write(encoded);
            }
            catch (IOException)
            {
                // ffmpeg gave up reading early; its exit code says why.
            }
            finally
            {
                ffmpeg.Input!.Close();
            }
        });
        using var raw = new MemoryStream();
        ffmpeg.Output.CopyTo(raw);
        feed.GetAwaiter().GetResult();
        if (ffmpeg.WaitForExit() != 0) throw new InvalidDataException($"Not a sound ffmpeg can decode: {ffmpeg.Errors}");
        var samples = MemoryMarshal.Cast<byte, float>(raw.GetBuffer().AsSpan(0, (int)(raw.Length - raw.Length % 4))).ToArray();
        return new PcmAudio(samples[..(samples.Length - samples.Length % format.Channels)], format);
    }
}
