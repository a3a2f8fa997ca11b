/*
 * Turns mono float samples into a list of words by handing them to an external program through a
 * temporary WAV file. Recognise writes the file with WriteWav, starts the child, blocks until its
 * output ends, then splits that text on whitespace. No state is kept between calls, and each call
 * names its own file by GUID. IsAvailable runs the same program name through FindProgram, but
 * Recognise doesn't consult it, so callers check it first.
 */
using System.Diagnostics;

namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>
/// Offline English speech recognition by the `pocketsphinx_continuous` program and its en-us model, run as a child
/// process on a 16 kHz file. The search is narrowed (fewer states and words per frame, every other frame scored)
/// so an answer costs a few percent of its length in CPU time.
/// </summary>
public sealed class SpeechRecognizer(string executable = SpeechRecognizer.DefaultExecutable, string modelFolder = SpeechRecognizer.DefaultModelFolder)
{
    public const string DefaultExecutable = "pocketsphinx_continuous";
    public const string DefaultModelFolder = "/usr/share/pocketsphinx/model/en-us";

    private static readonly string[] SearchArguments =
    [
        "-ds", "2", "-topn", "2", "-beam", "1e-30", "-wbeam", "1e-25", "-pbeam", "1e-30",
        "-maxhmmpf", "2000", "-maxwpf", "5", "-pl_window", "10", "-fwdflat", "no", "-bestpath", "no",
    ];

    /// <summary>True when the program is on the PATH and its English model is installed.</summary>
    public bool IsAvailable => FindProgram(executable) != null && Directory.Exists(Path.Combine(modelFolder, "en-us"));

    /// <summary>The words heard, in order; throws <see cref="IOException"/> when the program fails.</summary>
    public IReadOnlyList<string> Recognise(ReadOnlySpan<float> samples, int sampleRate, string tempFolder, CancellationToken cancel = default)
    {
        Directory.CreateDirectory(tempFolder);
        string wav = Path.Combine(tempFolder, $"recognise-{Guid.NewGuid():N}.wav");
        try
        {
            WriteWav(wav, samples, sampleRate);
            var info = new ProcessStartInfo(executable)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Each item becomes one argument, so a folder name with spaces needs no quoting.
            foreach (var a in new[]
                     {
                         "-infile", wav, "-logfn", "/dev/null", "-samprate", sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
                         "-hmm", Path.Combine(modelFolder, "en-us"), "-lm", Path.Combine(modelFolder, "en-us.lm.bin"),
                         "-dict", Path.Combine(modelFolder, "cmudict-en-us.dict"),
                     }.Concat(SearchArguments))
                info.ArgumentList.Add(a);
            var process = AnalysisProcess.Start(info);
            using (process)
            using (cancel.Register(() => AnalysisProcess.Kill(process)))
            {
                // Standard error is read while standard output is drained below; read one after
                // the other, a full error pipe could stall the child and this thread with it.
                var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
                string text = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                // Checked before the exit code, so a cancelled run surfaces as
                // OperationCanceledException and not as a failed program.
                cancel.ThrowIfCancellationRequested();
                if (process.ExitCode != 0) throw new IOException($"{executable} failed: {Last(errors.Result)}");
                return text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries);
            }
        }
        finally
        {
            // Runs on success, failure and cancellation alike, after the process object has been
            // disposed.
            File.Delete(wav);
        }
    }

    internal static void WriteWav(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 36 header bytes remain, plus the data.
        // 16000 samples give 32000 data bytes and a size of 32036.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping first keeps louder samples from overflowing the 16-bit range: 1.5 is written as
        // 32767, -1 as -32767.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }

    private static string? FindProgram(string name)
    {
        // A name with a slash is a path and is checked as it stands, without searching PATH.
        if (name.Contains('/')) return File.Exists(name) ? name : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string Last(string errors)
    {
        // Empty entries are dropped, so a trailing newline doesn't hide the last message.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "no reason given" : lines[^1].Trim();
    }
}
