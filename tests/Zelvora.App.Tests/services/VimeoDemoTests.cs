/*
 * Uploads a local file with VimeoDemo to the shared server's hosting service and compares what was
 * stored byte by byte. Start loads the component and sets its path and token, then a press of P
 * begins the upload. A finished upload shows in LastUpload; in the failure cases that stays null
 * and the log tells what went wrong.
 */
using Zelvora.App.Services;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Input;
using Zelvora.Testing.Operators;

namespace Zelvora.App.Tests.Services;

/// <summary>The developer upload to the server's video-hosting service, started with the P key.</summary>
public sealed class VimeoDemoTests
{
    private static (AppHost Host, VimeoDemo Demo) Start(string path, string token)
    {
        var host = new AppHost();
        VimeoDemo demo = null!;
        host.Harness.Register("Demo", s => demo = s.CreateRoot("VimeoDemo").AddComponent<VimeoDemo>());
        host.Load("Demo");
        // The component exists only once Load has run the scene's builder, so its settings can be
        // given only here, and they must be in place before P is pressed.
        demo.ConfiguredPath = path;
        demo.AccessToken = token;
        return (host, demo);
    }

    [Fact]
    public async Task The_P_key_uploads_the_whole_file_declaring_its_byte_count()
    {
        using var folder = new TempFolder("zelvora-vimeo");
        var bytes = new byte[1_234_567];
        // The fixed seed gives the same content on each run, and random bytes make a lost or
        // misplaced piece visible in the final comparison.
        new Random(7).NextBytes(bytes);
        var path = Path.Combine(folder.Path, "answer.mp4");
        await File.WriteAllBytesAsync(path, bytes);
        var (host, demo) = Start(path, await OperatorConsole.CreateTokenAsync(SharedServer.Server.Server, "hosting"));
        // Gives the host from the tuple a scope of its own. Being declared after the folder, it is
        // disposed first, before the uploaded file's folder goes.
        using var _ = host;

        host.Harness.PressKey(Key.P);
        await host.Harness.AdvanceUntilAsync(() => demo.LastUpload != null, TimeSpan.FromSeconds(30), "the upload's end");

        var lines = host.LogLines.ToList();
        Assert.Contains("#### LOADED SUCCESS", lines);
        Assert.Contains("localVideo.downloadedBytes : 1234567", lines);
        Assert.Contains(lines, l => l.StartsWith("#### CREATE VIDEO REQUEST : ", StringComparison.Ordinal)
            && l.Contains("\"upload\":{\"approach\":\"tus\",\"size\":\"1234567\"}", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count(l => l.StartsWith(VimeoDemo.ResponseLabel, StringComparison.Ordinal)));
        Assert.True(demo.LastUpload!.Complete);
        // The stored file is named after the last segment of the upload link: a link ending in
        // /abc is kept as abc.bin.
        var link = demo.Create_Video_Response_Instance.upload.upload_link;
        var stored = Path.Combine(SharedServer.Server.Server.DataFolder, "videohosting", link[(link.LastIndexOf('/') + 1)..] + ".bin");
        Assert.Equal(bytes, await File.ReadAllBytesAsync(stored));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "missing file", "#### LOADED FAILED : " },
        { "wrong token", "Failed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failures_are_logged_and_nothing_is_uploaded(string what, string logged)
    {
        using var folder = new TempFolder("zelvora-vimeo");
        var path = Path.Combine(folder.Path, "answer.mp4");
        // The row's name selects the case. With a wrong token the file must exist, so that loading
        // succeeds and the refusal comes from the server.
        if (what != "missing file") await File.WriteAllBytesAsync(path, new byte[100]);
        var (host, demo) = Start(path, "0123456789abcdef0123456789abcdef");
        using var _ = host;

        host.Harness.PressKey(Key.P);
        await host.Harness.AdvanceUntilAsync(() => host.LogLines.Any(l => l.StartsWith(logged, StringComparison.Ordinal)), TimeSpan.FromSeconds(20), what);
        // Runs on after the failure line, so an upload that went ahead regardless would have time
        // to show.
        host.Advance(2);
        Assert.Null(demo.LastUpload);
        Assert.Equal("", demo.Create_Video_Response_Instance.upload.upload_link);
    }
}
