using Zelvora.Platform.Audio;

namespace Zelvora.App.Scenes.Practice;

/// <summary>The practice scene's two clips, packaged with the app (resources/sounds, made by make_sounds.py there).</summary>
public static class PracticeSounds
{
    public const string GoodLuck = "good_luck.wav";
    public const string Congrats = "congrats.wav";

    public static AudioClip Load(string name)
    {
        var assembly = typeof(PracticeSounds).Assembly;
        // The packaged name keeps the folder's separator as the build machine writes it.
        var resource = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("sounds/" + name, StringComparison.Ordinal)
            || n.EndsWith("sounds\\" + name, StringComparison.Ordinal) || n.EndsWith("sounds." + name, StringComparison.Ordinal));
        using var stream = (resource == null ? null : assembly.GetManifestResourceStream(resource))
            ?? throw new InvalidOperationException($"The sound {name} is not packaged with the app.");
        return SoundFileLoader.Load(stream, Path.GetFileNameWithoutExtension(name), new PcmFormat(AudioSystem.DefaultSampleRate, 2));
    }
}
