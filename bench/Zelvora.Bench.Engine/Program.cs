/*
 * Builds the busy scene six times, then ticks the last one 6,000 times on this thread. Meanwhile a
 * background thread posts an empty action to the main-thread queue about once a millisecond, so
 * the queue has work during the ticks. Allocation and collection counts are read on either side of
 * the loop and printed with the frame times.
 */
using System.Diagnostics;
using Zelvora.Bench.Engine;
using Zelvora.Engine;

// The engine's share of a frame: updates, steps, delayed calls and the main-thread queue on a scene heavier than any
// screen of the app, and the time to build such a scene. Prints figures; asserts nothing.
const int Frames = 6000;
const double Budget = 1000.0 / 60;

var engine = new GameEngine();
engine.Scenes.Register("Busy", BusyScene.Build);

var loads = new List<double>();
for (int i = 0; i < 6; i++)
{
    var t = Stopwatch.StartNew();
    engine.LoadNow("Busy");
    // The first load also pays for JIT compilation, so only the five after it are kept.
    if (i > 0) loads.Add(t.Elapsed.TotalMilliseconds);
}

var poster = new Thread(() =>
{
    while (!engine.QuitRequested)
    {
        engine.MainThread.Post(static () => { });
        Thread.Sleep(1);
    }
})
{ IsBackground = true };
poster.Start();

engine.Advance(2);
var frameMs = new double[Frames];
// Counts this thread alone, so the poster's allocations stay out; frameMs already exists by now.
long allocated = GC.GetAllocatedBytesForCurrentThread();
int gen0 = GC.CollectionCount(0);
var clock = new Stopwatch();
for (int i = 0; i < Frames; i++)
{
    clock.Restart();
    engine.Tick(1f / 60);
    frameMs[i] = clock.Elapsed.TotalMilliseconds;
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
gen0 = GC.CollectionCount(0) - gen0;
engine.Quit();

Array.Sort(frameMs);
// Nearest rank on the sorted array: q = 0.50 gives index 3000 - 1 = 2999.
double P(double q) => frameMs[(int)Math.Min(Frames - 1, Math.Ceiling(q * Frames) - 1)];
int objects = engine.Scenes.Active.AllObjects().Count();
Console.WriteLine($"scene: {objects} objects, {engine.Scheduler.Count} pending delayed calls, {engine.Steps.Count} running steps");
Console.WriteLine($"scene build: median {Median(loads):0.00} ms over {loads.Count} loads");
Console.WriteLine($"frame (engine only), {Frames} frames: mean {frameMs.Average():0.000} ms, p50 {P(0.50):0.000} ms, p99 {P(0.99):0.000} ms, max {frameMs[^1]:0.000} ms");
Console.WriteLine($"p99 as a share of the 60 Hz frame budget ({Budget:0.0} ms): {P(0.99) / Budget:P1}");
Console.WriteLine($"allocated per frame: {allocated / (double)Frames / 1024:0.0} KiB; gen-0 collections: {gen0}");

static double Median(List<double> xs)
{
    var s = xs.Order().ToArray();
    // Five loads give index 2; an even count would give the upper middle value.
    return s[s.Length / 2];
}
