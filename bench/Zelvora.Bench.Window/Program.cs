using Zelvora.Bench.Window;

// The window's figures beside their targets (needs DISPLAY): frame times, launch to first frame, idle CPU on the
// dashboard. Prints figures; asserts nothing. "frames" or "app" runs one half.
var only = args.FirstOrDefault();
if (only is null or "frames") FrameTimes.Run();
if (only is null or "app") AppFigures.Run();
