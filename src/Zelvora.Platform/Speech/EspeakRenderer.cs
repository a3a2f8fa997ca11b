using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Speech;

/// <summary>
/// Renders text to sound with the espeak-ng program. The text goes in on standard input, never on the command line,
/// so no text can become an option or reach a shell.
/// </summary>
public sealed class EspeakRenderer(string executable = EspeakRenderer.DefaultExecutable)
{
    public const string DefaultExecutable = "espeak-ng";

    /// <summary>Renders <paramref name="text"/> with <paramref name="voice"/>; an empty result for text with nothing to say.</summary>
    /// <param name="wordsPerMinute">The speaking rate; espeak-ng's own default when unset.</param>
    /// <exception cref="SpeechEngineMissingException">espeak-ng is not installed.</exception>
    public PcmAudio Render(string text, string voice, int? wordsPerMinute = null)
    {
        var start = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        start.ArgumentList.Add("--stdout");
        start.ArgumentList.Add("-v");
        start.ArgumentList.Add(voice);
        if (wordsPerMinute is int rate)
        {
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new SpeechEngineMissingException(executable);
        }
        catch (Win32Exception e)
        {
            throw new SpeechEngineMissingException(executable, e);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            var feed = Task.Run(() =>
            {
                process.StandardInput.Write(text);
                process.StandardInput.Close();
            });
            using var wav = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(wav);
            feed.GetAwaiter().GetResult();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new IOException($"{executable} failed ({process.ExitCode}): {errors.GetAwaiter().GetResult().Trim()}");
            return wav.Length == 0 ? new PcmAudio([], new PcmFormat(22050, 1)) : WavReader.Read(wav.GetBuffer().AsSpan(0, (int)wav.Length));
        }
    }
}
