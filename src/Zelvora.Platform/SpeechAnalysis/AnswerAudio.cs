/*
 * Runs ffmpeg on a recording and collects its raw output in memory before viewing it as samples.
 * Cancelling kills the program, which ends the blocking read.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>The sound of a recorded answer as mono floats, decoded by the `ffmpeg` program.</summary>
public static class AnswerAudio
{
    public const int SampleRate = 16_000;

    /// <summary>Decodes the first audio stream of <paramref name="path"/>; throws <see cref="InvalidDataException"/> when it has none.</summary>
    public static float[] DecodeMono(string path, CancellationToken cancel = default)
    {
        var info = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The f32le output has the byte layout of a float on a little-endian machine, so it needs
        // no parsing.
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", path, "-map", "0:a:0", "-ac", "1", "-ar", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "f32le", "-" })
            info.ArgumentList.Add(a);
        var process = AnalysisProcess.Start(info);
        using (process)
        using (cancel.Register(() => AnalysisProcess.Kill(process)))
        {
            // Drained alongside the output: a full error pipe would stall ffmpeg while the copy
            // below waits for it.
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            using var output = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            // Comes before the exit code check, since a killed ffmpeg would otherwise be reported
            // as an unreadable recording.
            cancel.ThrowIfCancellationRequested();
            if (process.ExitCode != 0)
            {
                string why = errors.Result.Trim();
                if (why.Contains("matches no streams", StringComparison.Ordinal)) throw new InvalidDataException("The recording has no sound.");
                throw new IOException($"ffmpeg could not read the recording: {why}");
            }
            // The mask rounds down to whole four-byte floats: 10 bytes count as 8, giving two
            // samples.
            return MemoryMarshal.Cast<byte, float>(output.GetBuffer().AsSpan(0, (int)output.Length & ~3)).ToArray();
        }
    }
}
