using System.Globalization;
using Zelvora.App.Interview.Recording;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Recording;

namespace Zelvora.App.Library;

/// <summary>
/// Recordings an earlier run left in the writer's folder: the fragmented file of an answer cut short by a crash
/// ("recording_…partial.mp4", playable up to its last flushed second) or a finished file that was never saved under
/// its name (the scene was left mid-answer). They are moved into the practice folders as recovered answers, so the
/// library lists, plays, shares and deletes them like any other, and the cache, which the system may empty, no
/// longer holds the only copy.
/// </summary>
public static class RecoveredAnswers
{
    public const string CategoryFolder = "Recovered_answers";
    public const string InterviewFolder = "Answers_cut_short";
    public const string FilePrefix = "Recovered_answer_";
    public const string PartialSuffix = ".partial.mp4";

    /// <summary>A file written this recently may belong to another running copy of the app; it is left for a later look.</summary>
    public static readonly TimeSpan QuietFor = TimeSpan.FromSeconds(10);

    /// <summary>Moves every left recording under <paramref name="practiceFolder"/>; returns the new paths.</summary>
    public static IReadOnlyList<string> Rescue(string cacheFolder, string practiceFolder, Log log)
    {
        // The file system stamps files by the machine's clock, not the app's: compare with that one.
        var nowUtc = DateTime.UtcNow;
        var moved = new List<string>();
        var writing = Path.Combine(cacheFolder, RecordingNames.WritingFolder);
        try
        {
            if (!Directory.Exists(writing)) return moved;
            var files = Directory.GetFiles(writing, "recording_*.mp4", SearchOption.TopDirectoryOnly);
            foreach (var file in files.OrderBy(f => f, StringComparer.Ordinal))
            {
                if (Mp4Writer.IsUnfinished(file)) continue;
                var info = new FileInfo(file);
                if (!info.Exists || info.Length == 0 || nowUtc - info.LastWriteTimeUtc < QuietFor) continue;
                bool partial = file.EndsWith(PartialSuffix, StringComparison.Ordinal);
                if (!partial && files.Contains(file[..^".mp4".Length] + PartialSuffix))
                {
                    // The index rewrite of this partial file was cut short; the partial file holds the whole answer.
                    TryDelete(file, log);
                    continue;
                }
                var target = Target(practiceFolder, info.LastWriteTime);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(file, target);
                log.Info("#### Recovered answer: " + target);
                moved.Add(target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Recovered answers: " + e.Message);
        }
        return moved;
    }

    private static string Target(string practiceFolder, DateTime localTime)
    {
        var folder = Path.Combine(practiceFolder, CategoryFolder, InterviewFolder);
        var stem = FilePrefix + localTime.ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".mp4");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".mp4");
        return path;
    }

    private static void TryDelete(string file, Log log)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Recovered answers: " + e.Message);
        }
    }
}
