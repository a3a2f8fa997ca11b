/*
 * Feeds SoundCheck.Judge five-second clips, each built to show one sound problem or none, and
 * compares the problems it reports. The theory passes only a clip's label, and Clip turns it into
 * samples by combining Voice, Tone, Noise, Mix and Beeps. A label added to Clips therefore needs
 * an arm in Clip, or the test throws.
 */
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Recording;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.Platform.Tests.SpeechAnalysis;

public class SoundCheckTests
{
    private const int Rate = AnswerAudio.SampleRate;

    /// <summary>
    /// The gain decides what the clip shows: 12 drives peaks past full scale, where the clamp
    /// flattens them into clipping, while 0.01 leaves only a whisper. Take cuts the speech to at
    /// most five seconds.
    /// </summary>
    private static float[] Voice(double gain)
    {
        var speech = SpokenAnswer.Speak(SpokenAnswer.Strength, 150, 0.3).Samples;
        return speech.Take(5 * Rate).Select(s => (float)Math.Clamp(s * gain, -1, 1)).ToArray();
    }

    private static float[] Tone(double hertz, double amplitude) =>
        Enumerable.Range(0, 5 * Rate).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hertz * i / Rate))).ToArray();

    /// <summary>
    /// Zip stops at the shorter clip. The sum is not clamped, so the amplitudes are chosen low: a
    /// voice at 0.3 with tones of 0.2 and 0.1 peaks at 0.6 at most.
    /// </summary>
    private static float[] Mix(float[] a, float[] b) => a.Zip(b, (x, y) => x + y).ToArray();

    private static float[] Noise(double amplitude)
    {
        // The fixed seed makes the noise the same in every run.
        var random = new Random(7);
        return Enumerable.Range(0, 5 * Rate).Select(_ => (float)(amplitude * (random.NextDouble() * 2 - 1))).ToArray();
    }

    public static TheoryData<string, SoundProblem[]> Clips => new()
    {
        { "digital silence", [SoundProblem.Silence] },
        { "muted device hiss", [SoundProblem.Silence] },
        { "clipped voice", [SoundProblem.Clipping] },
        { "50 Hz hum", [SoundProblem.Hum] },
        { "60 Hz hum under a voice", [SoundProblem.Hum] },
        { "whisper", [SoundProblem.TooLow] },
        { "voice over a fan", [SoundProblem.Noise] },
        { "clear voice", [] },
        { "synthetic microphone's beeps", [] },
    };

    private static float[] Clip(string name) => name switch
    {
        "digital silence" => new float[5 * Rate],
        "muted device hiss" => Noise(0.0002),
        "clipped voice" => Voice(12),
        "50 Hz hum" => Tone(50, 0.3),
        "60 Hz hum under a voice" => Mix(Voice(0.3), Mix(Tone(60, 0.2), Tone(120, 0.1))),
        "whisper" => Voice(0.01),
        "voice over a fan" => Mix(Voice(1), Noise(0.03)),
        "clear voice" => Voice(1),
        "synthetic microphone's beeps" => Beeps(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_reported_with_its_problem(string clip, SoundProblem[] expected)
    {
        var findings = SoundCheck.Judge(Clip(clip), Rate);

        // The whole sequence is compared, so an additional finding fails as much as a missing one;
        // the clips without a problem must yield no findings.
        Assert.Equal(expected, findings.Select(f => f.Problem));
        Assert.All(findings, f => Assert.False(string.IsNullOrWhiteSpace(f.Message)));
    }

    [Fact]
    public void The_hum_is_named_with_its_frequency()
    {
        // Single also requires that the hum is the only finding.
        Assert.Contains("50 Hz", SoundCheck.Judge(Tone(50, 0.3), Rate).Single().Message);
        Assert.Contains("60 Hz", SoundCheck.Judge(Tone(60, 0.3), Rate).Single().Message);
    }

    private static float[] Beeps()
    {
        var clock = new ManualClock();
        var clip = Zelvora.Platform.Audio.AudioClip.Create("check", 5, Rate, 1, loop: false);
        using var microphone = new SyntheticMicrophone(clip, clock, realtime: false);
        // With realtime off the microphone is driven by hand: the clock jumps to 5 s and one Pump
        // then delivers everything due up to that time, which fills the five-second clip.
        clock.Timestamp = 5;
        microphone.Pump();
        var samples = new float[clip.LengthFrames];
        clip.Read(0, samples);
        return samples;
    }

    private sealed class ManualClock : IRecordingClock
    {
        public double Timestamp { get; set; }
    }
}
