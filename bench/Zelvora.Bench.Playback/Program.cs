using System.Diagnostics;
using Zelvora.Engine;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Video;

// The review screen's player on a recording of the practice size (720 × 1280, 60 frames a second, with sound):
// pictures shown against the file's, the main thread's frame time while it plays, and the CPU and memory it costs.
// Prints figures; asserts nothing.
const int Seconds = 10;
const double Budget = 1000.0 / 60;

var folder = Directory.CreateTempSubdirectory("zelvora-bench-playback-").FullName;
var film = Path.Combine(folder, "answer.mp4");
Make(film);

var engine = new GameEngine();
using var audio = new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2)));
engine.Services.Set(audio);
var player = engine.Scenes.Active.CreateRoot("Review").AddComponent<VideoPlayer>();
bool finished = false;
player.Finished += _ => finished = true;
player.path = film;

var cpuBefore = CpuSeconds();
var wall = Stopwatch.StartNew();
var frameMs = new List<double>();
var tick = new Stopwatch();
player.Play();
while (!finished && wall.Elapsed.TotalSeconds < Seconds * 3)
{
    tick.Restart();
    engine.Tick(1f / 60);
    frameMs.Add(tick.Elapsed.TotalMilliseconds);
    // The host's frame pacing: the rest of a 60 Hz frame is the window's.
    var rest = TimeSpan.FromMilliseconds(Budget) - tick.Elapsed;
    if (rest > TimeSpan.Zero) Thread.Sleep(rest);
}
double took = wall.Elapsed.TotalSeconds;
player.Stop();
var cpu = CpuSeconds() - cpuBefore;

long expected = Seconds * 60;
long shown = player.Texture.Version;
frameMs.Sort();
Console.WriteLine($"playback 720x1280@60 {Seconds} s: finished {finished} after {took:F2} s");
Console.WriteLine($"pictures shown {shown} of {expected} ({expected - Math.Min(shown, expected)} skipped to keep step with the sound)");
Console.WriteLine($"main-thread frame time p50 {frameMs[frameMs.Count / 2]:F3} ms, p99 {frameMs[(int)(frameMs.Count * 0.99)]:F3} ms (budget {Budget:F1} ms)");
Console.WriteLine($"CPU {cpu:F2} s for {Seconds} s of film ({cpu / Seconds:P0} of one core), decoders included");
Console.WriteLine($"peak resident set of the app {PeakResidentMb():F0} MB (decoders are separate processes)");
Directory.Delete(folder, recursive: true);

static void Make(string path)
{
    var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
    foreach (var a in new[]
    {
        "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=720x1280:rate=60", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
        "-t", Seconds.ToString(), "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path,
    })
        start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    var errors = p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException(errors);
}

// Own CPU plus that of finished child processes (the decoders), from /proc.
static double CpuSeconds()
{
    var fields = File.ReadAllText("/proc/self/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    double ticks = long.Parse(fields[11]) + long.Parse(fields[12]) + long.Parse(fields[13]) + long.Parse(fields[14]);
    return ticks / 100.0;
}

static double PeakResidentMb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
    }
    return 0;
}
