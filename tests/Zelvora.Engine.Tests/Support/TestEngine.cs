/*
 * Gives a test an engine whose folders lie under a new temporary Root and whose log goes to
 * LogLines; Errors filters those lines afresh on each read.
 */
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;

namespace Zelvora.Engine.Tests.Support;

/// <summary>A headless engine with its log captured and its folders in a fresh temporary directory.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Root = Directory.CreateTempSubdirectory("zelvora-engine-test-").FullName;
        Engine = new GameEngine();
        // Attached before the folders are set, so that messages from then on are captured.
        Engine.Log.AddSink(LogLines);
        Engine.Folders = AppFolders.UnderRoot(Root);
    }

    public GameEngine Engine { get; }
    public MemoryLogSink LogLines { get; } = new();
    public string Root { get; }

    public string[] Errors => LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    /// <summary>
    /// A directory that cannot be removed must not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
