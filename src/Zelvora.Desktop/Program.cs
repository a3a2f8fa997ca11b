/*
 * Starts the program: parses the options, sets up logging, claims link delivery and runs the app,
 * whose result becomes the exit code. Arguments that do not parse end it with 2 and the usage text
 * on stderr; a null claim ends it with 0 before an AppRun is made.
 */
using Zelvora.Desktop.Hosting;
using Zelvora.Engine;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Desktop;
using Zelvora.Platform.Hosting;

namespace Zelvora.Desktop;

public static class Program
{
    public const string Usage =
        "usage: zelvora [--scene NAME] [--server URL] [--edition partner] [--inspect-dir DIR] [zelvora://… | https://…]";

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        LaunchOptions.Current = options;
        WorkerThreads.EnsureHeadroom();

        var engine = new GameEngine();
        engine.Log.AddSink(new StderrLogSink());
        using var logFile = new RotatingFileLogSink(engine.Folders.Logs, engine.WallClock);
        engine.Log.AddSink(logFile);
        engine.Services.Set(options);
        // Disposed after Run returns and before logFile, as using declarations unwind in reverse
        // order.
        using var links = LinkDelivery.Claim(engine, options);
        if (links == null) return 0;
        return new AppRun(engine, options).Run();
    }
}
