using System.Diagnostics;

namespace Zelvora.Testing;

/// <summary>Runs a command-line tool (ffmpeg, ffprobe) to its end and gives what it wrote; a failed run fails the test.</summary>
public static class ToolRun
{
    public static byte[] Bytes(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new HarnessFailure($"{program} failed: {errors.Result}");
        return output.ToArray();
    }

    public static string Text(string program, params string[] arguments) => System.Text.Encoding.UTF8.GetString(Bytes(program, arguments));
}
