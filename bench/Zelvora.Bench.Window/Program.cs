using Zelvora.Bench.Window;

// The window's figures beside their targets (needs DISPLAY): frame times, launch to first frame, idle CPU on the
// dashboard, the cost of a screen recording. Prints figures; asserts nothing. "frames", "app" or "recording" runs one part.
var only = args.FirstOrDefault();
// Software rendering spreads over every core: on a shared machine the figures rise with the load, so it is printed.
Console.WriteLine($"{Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at start");
if (only is null or "frames") FrameTimes.Run();
if (only is null or "app") AppFigures.Run();
if (only is null or "recording") RecordingCost.Run();
