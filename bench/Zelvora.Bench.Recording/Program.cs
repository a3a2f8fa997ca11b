/*
 * Runs the real-time recording, the ffmpeg baseline and the sound-picture check one after another
 * in one temporary folder, then prints their figures together. They must not overlap: each would
 * take CPU from the others, and the child CPU counts cover the whole process.
 */
using System.Globalization;
using Zelvora.Bench.Recording;

// Recording benchmark: prints its figures against the design targets; it asserts nothing.
// --seconds N      length of the keep-up run (default 97, the longest answer)
// --sync-seconds N length of the sound-picture run (default 135)
double seconds = 97, syncSeconds = 135;
// Stops one short of the end so that a value always follows; an option in last place is ignored,
// as are unknown arguments.
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--sync-seconds") syncSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
// A new GUID keeps runs at the same time out of each other's folder, which is deleted whole at the
// end.
var folder = Path.Combine(Path.GetTempPath(), "zelvora-bench-recording", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var keepUp = await KeepUpRun.RunAsync(folder, seconds);
    var baseline = await KeepUpRun.BaselineAsync(folder, seconds);
    var sync = await SyncRun.RunAsync(folder, syncSeconds);

    Console.WriteLine();
    Console.WriteLine($"Recording benchmark (720 × 1280, 60 fps, {seconds:0.#} s answer; {syncSeconds:0.#} s sync run)");
    Console.WriteLine($"  frames expected / written       {keepUp.Expected} / {keepUp.Written}");
    Console.WriteLine($"  dropped frames                  {keepUp.Dropped}   (target 0)");
    Console.WriteLine($"  repeated late frames            {keepUp.Duplicated}");
    Console.WriteLine($"  CPU: recording (app + ffmpeg)   {keepUp.Cpu:0.0} s");
    Console.WriteLine($"  CPU: ffmpeg alone, same input   {baseline:0.0} s");
    // App and encoder together over the encoder alone: 1.30 means recording adds 30 % to ffmpeg's
    // own cost.
    Console.WriteLine($"  CPU ratio                       {keepUp.Cpu / baseline:0.00} ×   (target at most 1.30 ×)");
    Console.WriteLine($"  peak memory: app                {keepUp.AppPeakMb:0} MB   (target under 400 MB)");
    Console.WriteLine($"  peak memory: ffmpeg encoder     {keepUp.EncoderPeakMb:0} MB");
    // Positive means the beep comes after its flash; NaN means no flash could be paired with a
    // beep.
    Console.WriteLine($"  sound-picture offset at start   {sync.StartOffsetMs:+0.0;-0.0} ms   (target at most 20 ms)");
    Console.WriteLine($"  sound-picture offset at end     {sync.EndOffsetMs:+0.0;-0.0} ms   (target at most 20 ms)");
    Console.WriteLine($"  flashes / beeps found           {sync.Flashes} / {sync.Beeps} of {sync.Expected} marks");
}
finally
{
    Directory.Delete(folder, recursive: true);
}
