/*
 * Runs a command-line program to its end on a given X display and hands back what it wrote. TryRun
 * returns the exit code with the text output, and Run builds on it by throwing when the code is
 * not zero. RunBinary handles its own process so that raw bytes, such as pixels, are not decoded
 * as text. None of them has a time limit, so a program that does not exit blocks the caller.
 */
using System.Diagnostics;

namespace Zelvora.EndToEnd.Harness;

/// <summary>The X tools the tests drive the window with (xdotool, ImageMagick), run on the test display.</summary>
public static class Tool
{
    public static string Run(string display, string file, params string[] args)
    {
        int code = TryRun(display, file, args, out var output);
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {code}.");
        return output;
    }

    public static byte[] RunBinary(string display, string file, params string[] args)
    {
        var start = Start(display, file, args);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        using var output = new MemoryStream();
        // Errors are read alongside the output; otherwise a tool that fills the error pipe would
        // wait for a reader while this thread waits for its output.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {errors.Result}");
        return output.ToArray();
    }

    /// <summary>Runs the tool; the exit code comes back instead of an exception, for searches that may find nothing yet.</summary>
    public static int TryRun(string display, string file, string[] args, out string output)
    {
        var start = Start(display, file, args);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = errors.Result;
        return process.ExitCode;
    }

    private static ProcessStartInfo Start(string display, string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        return start;
    }
}
