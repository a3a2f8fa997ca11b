using Zelvora.Platform.Desktop;

namespace Zelvora.Desktop.Text;

/// <summary>
/// Finds TrueType files through fontconfig, so the app uses the sans face the system is set up with.
/// The fallback is the face of the Debian package fonts-dejavu-core, which the set-up script installs.
/// </summary>
public sealed class FontLocator
{
    public const string PackagedFallback = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly Func<string, string?> _fcMatch;

    public FontLocator(Func<string, string?>? fcMatch = null) => _fcMatch = fcMatch ?? RunFcMatch;

    /// <summary>The sans face's file, or null when neither fontconfig nor the fallback package has one.</summary>
    public string? Primary()
    {
        var matched = _fcMatch("sans");
        if (IsTrueType(matched)) return matched;
        return File.Exists(PackagedFallback) ? PackagedFallback : null;
    }

    /// <summary>The sans-like face fontconfig prefers for <paramref name="codepoint"/>; the caller checks it really covers it.</summary>
    public string? ForCodepoint(int codepoint)
    {
        var matched = _fcMatch($"sans:charset={codepoint:x}");
        return IsTrueType(matched) ? matched : null;
    }

    private static bool IsTrueType(string? path)
        => !string.IsNullOrEmpty(path)
           && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? RunFcMatch(string pattern)
    {
        var run = ExternalCommand.Run("fc-match", ["-f", "%{file}", pattern], timeout: TimeSpan.FromSeconds(5));
        return run.Succeeded ? run.Output.Trim() : null;
    }
}
