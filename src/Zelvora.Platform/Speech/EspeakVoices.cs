using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zelvora.Platform.Speech;

/// <summary>Picks espeak-ng voices by culture and gender from the voices the installed program lists.</summary>
public static partial class EspeakVoices
{
    /// <summary>
    /// The first female voice for <paramref name="culture"/> (such as "en"): a female voice of that language if one is
    /// installed, otherwise the language's first voice with the first female variant. Null without espeak-ng or voices.
    /// </summary>
    public static string? FirstFemale(string culture, string executable = EspeakRenderer.DefaultExecutable)
    {
        if (!LanguageTag().IsMatch(culture)) throw new ArgumentException($"\"{culture}\" is not a language tag.", nameof(culture));
        var voices = List(executable, culture);
        if (voices == null) return null;
        var female = voices.FirstOrDefault(v => v.Female && !v.NeedsMbrola);
        if (female != null) return female.Language;
        var first = voices.FirstOrDefault(v => !v.NeedsMbrola);
        if (first == null) return null;
        var variant = List(executable, "variant")?.FirstOrDefault(v => v.Female);
        return variant == null ? first.Language : $"{first.Language}+{variant.Name}";
    }

    internal static IReadOnlyList<Voice> Parse(string listing)
    {
        var voices = new List<Voice>();
        foreach (var line in listing.Split('\n').Skip(1))
        {
            // Pty Language Age/Gender VoiceName File Other-languages
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length < 5) continue;
            voices.Add(new Voice(cells[1], cells[3], cells[2].EndsWith("/F", StringComparison.Ordinal), cells[4].StartsWith("mb/", StringComparison.Ordinal)));
        }
        return voices;
    }

    private static IReadOnlyList<Voice>? List(string executable, string filter)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--voices=" + filter);
        try
        {
            using var p = Process.Start(start);
            if (p == null) return null;
            _ = p.StandardError.ReadToEndAsync();
            var listing = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? Parse(listing) : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    internal sealed record Voice(string Language, string Name, bool Female, bool NeedsMbrola);

    [GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageTag();
}
