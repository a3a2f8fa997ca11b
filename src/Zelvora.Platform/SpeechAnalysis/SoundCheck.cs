namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>What a few seconds from the microphone show about the set-up.</summary>
public enum SoundProblem
{
    Silence,
    TooLow,
    Clipping,
    Hum,
    Noise,
}

/// <summary>One finding of the sound check, in plain words.</summary>
public sealed record SoundFinding(SoundProblem Problem, string Message);

/// <summary>
/// Judges a short take from the microphone: nothing at all (a muted or dead device), a level too low to hear,
/// clipping, a steady mains hum, or steady background noise. An empty list means the sound is fine.
/// </summary>
public static class SoundCheck
{
    public const string ClearMessage = "The sound is clear.";

    /// <summary>A peak below this is no sound at all.</summary>
    public const float SilentPeakDb = -60f;

    /// <summary>Loud frames below this are too quiet to follow.</summary>
    public const float LowLevelDb = -38f;

    /// <summary>The share of samples at full scale from which the sound is clipped.</summary>
    public const double ClippedShare = 0.001;

    /// <summary>The share of the sound's energy in mains harmonics from which it counts as a hum.</summary>
    public const double HumShare = 0.4;

    /// <summary>The quiet frames' level from which the room counts as noisy.</summary>
    public const float NoiseFloorDb = -45f;

    public static IReadOnlyList<SoundFinding> Judge(ReadOnlySpan<float> samples, int sampleRate)
    {
        var findings = new List<SoundFinding>();
        float peak = 0;
        int clipped = 0;
        foreach (var s in samples)
        {
            float a = Math.Abs(s);
            if (a > peak) peak = a;
            if (a >= 0.99f) clipped++;
        }
        if (samples.Length == 0 || LevelTrack.Db(peak) < SilentPeakDb)
        {
            findings.Add(new SoundFinding(SoundProblem.Silence,
                "No sound is coming in: the microphone is muted, switched off or silent. Unmute it (on the device or in the system's sound settings) or choose another microphone."));
            return findings;
        }
        if (clipped > samples.Length * ClippedShare)
            findings.Add(new SoundFinding(SoundProblem.Clipping,
                "The sound is clipping: it is too loud for the microphone and will sound harsh. Turn the input level down or sit a little further away."));

        var track = LevelTrack.Of(samples, sampleRate);
        // The loudest 2 %: a take of short beeps or a few words still shows its real level.
        float loud = track.Percentile(0.98), quiet = track.Percentile(0.10);
        if (loud < LowLevelDb)
            findings.Add(new SoundFinding(SoundProblem.TooLow,
                "The level is too low: you will be hard to hear. Move closer to the microphone or turn its input level up."));

        var (hum, hertz) = MainsHum(samples, sampleRate);
        if (hum >= HumShare)
            findings.Add(new SoundFinding(SoundProblem.Hum,
                $"There is a steady hum at {hertz} Hz, most likely from mains power. Move the microphone away from power leads and chargers, or plug it into another port."));
        else if (quiet > NoiseFloorDb)
            findings.Add(new SoundFinding(SoundProblem.Noise,
                "There is steady noise behind the sound (a fan, traffic or a computer?). Find a quieter spot or close the window."));
        return findings;
    }

    /// <summary>The share of the energy at 50 Hz or 60 Hz and their first harmonics, measured in half-second blocks so a drifting mains frequency still counts.</summary>
    private static (double Share, int Hertz) MainsHum(ReadOnlySpan<float> samples, int sampleRate)
    {
        int block = sampleRate / 2;
        double best = 0;
        int bestHertz = 50;
        foreach (int mains in (int[])[50, 60])
        {
            double tone = 0, total = 0;
            for (int start = 0; start + block <= samples.Length; start += block)
            {
                var part = samples.Slice(start, block);
                double energy = 0;
                foreach (var s in part) energy += (double)s * s;
                total += energy;
                for (int h = 1; h <= 3; h++) tone += 2 * Goertzel(part, sampleRate, mains * h) / block;
            }
            double share = total > 0 ? tone / total : 0;
            if (share > best)
            {
                best = share;
                bestHertz = mains;
            }
        }
        return (best, bestHertz);
    }

    private static double Goertzel(ReadOnlySpan<float> samples, int sampleRate, double hertz)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * hertz / sampleRate), s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            double s0 = x + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - coefficient * s1 * s2;
    }
}
