using System.Text.Json;

namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>A pause in an answer: when it began and how long it lasted, in seconds.</summary>
public sealed record PauseMark(double Start, double Length);

/// <summary>How an answer was spoken, as the machine measured it from the recording's sound.</summary>
public sealed record AnswerFeedback
{
    /// <summary>Changes when the figures are computed differently, so older cached results are measured again.</summary>
    public const int CurrentVersion = 1;

    public const double ChartStepSeconds = 0.1;

    public int Version { get; init; } = CurrentVersion;
    public double AnswerSeconds { get; init; }
    public double SpeakingSeconds { get; init; }
    public double LongestPauseSeconds { get; init; }
    public int PausesOverTwoSeconds { get; init; }
    public IReadOnlyList<PauseMark> Pauses { get; init; } = [];

    /// <summary>The mean level while speaking, in dB below full scale.</summary>
    public double LoudnessDb { get; init; }

    /// <summary>How far the level strayed from that mean, half-second by half-second (standard deviation, dB).</summary>
    public double LoudnessSpreadDb { get; init; }

    public int Syllables { get; init; }

    /// <summary>Words a minute of speaking time, estimated from the syllables; 0 when too little was said to tell.</summary>
    public double WordsPerMinute { get; init; }

    /// <summary>Whether offline recognition ran; the filler words come from it.</summary>
    public bool Recognised { get; init; }

    public int FillerWords { get; init; }
    public IReadOnlyDictionary<string, int> Fillers { get; init; } = new Dictionary<string, int>();

    /// <summary>Why recognition did not run, in plain words; "" when it did.</summary>
    public string RecognitionNote { get; init; } = "";

    /// <summary>The level every <see cref="ChartStepSeconds"/>, in dB below full scale.</summary>
    public IReadOnlyList<float> Loudness { get; init; } = [];

    public string Steadiness => LoudnessSpreadDb switch
    {
        < 3 => "steady",
        < 6 => "somewhat uneven",
        _ => "uneven",
    };

    /// <summary>Where the feedback of the recording at <paramref name="recordingPath"/> is kept: beside it.</summary>
    public static string CachePath(string recordingPath) => Path.ChangeExtension(recordingPath, ".feedback.json");

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>The cached feedback when it is of this version and newer than the recording; null otherwise.</summary>
    public static AnswerFeedback? ReadCached(string recordingPath)
    {
        string cache = CachePath(recordingPath);
        try
        {
            if (!File.Exists(cache) || File.GetLastWriteTimeUtc(cache) < File.GetLastWriteTimeUtc(recordingPath)) return null;
            var feedback = JsonSerializer.Deserialize<AnswerFeedback>(File.ReadAllText(cache), Json);
            return feedback?.Version == CurrentVersion ? feedback : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the cache through a temporary file, so a crash never leaves half a result.</summary>
    public void WriteCache(string recordingPath)
    {
        string cache = CachePath(recordingPath), temp = cache + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
        File.Move(temp, cache, overwrite: true);
    }
}
