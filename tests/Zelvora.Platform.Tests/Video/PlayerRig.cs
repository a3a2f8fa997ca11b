/*
 * Sets up an engine, an audio system and a VideoPlayer, and records the player's events so that
 * tests can assert on them. RunUntil ticks the engine on the calling thread until a condition
 * holds or the time is up; its static form serves tests that bring their own engine.
 */
using System.Diagnostics;
using Zelvora.Engine;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Video;

namespace Zelvora.Platform.Tests.Video;

/// <summary>A headless engine with the silent output, run frame by frame in real time, since decoding is real.</summary>
internal sealed class PlayerRig : IDisposable
{
    public PlayerRig()
    {
        // Attached before the engine receives the log, so lines written while it is built are kept
        // too.
        Log.AddSink(LogLines);
        Engine = new GameEngine(Log);
        Audio = new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2)));
        // Registered before the player component is added, so the service is already there for it.
        Engine.Services.Set(Audio);
        var obj = Engine.Scenes.Active.CreateRoot("Player");
        Player = obj.AddComponent<VideoPlayer>();
        Player.Prepared += p =>
        {
            PreparedCount++;
            // Kept so a test can compare it with the thread that ticks the engine.
            PreparedOnThread = Environment.CurrentManagedThreadId;
        };
        Player.Finished += _ => FinishedCount++;
        Player.ErrorReceived += (_, m) => Errors.Add(m);
    }

    public Log Log { get; } = new();
    public MemoryLogSink LogLines { get; } = new();
    public GameEngine Engine { get; }
    public AudioSystem Audio { get; }
    public VideoPlayer Player { get; }
    public int PreparedCount { get; private set; }
    public int PreparedOnThread { get; private set; }
    public int FinishedCount { get; private set; }
    public List<string> Errors { get; } = new();

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10) => RunUntil(Engine, condition, seconds);

    public static bool RunUntil(GameEngine engine, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit counts real seconds, while each tick advances the engine by a fixed 1/60
            // s. A condition that already holds returns true without a tick.
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            engine.Tick(1f / 60);
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// The condition never holds, so the time limit ends the loop and the false result is dropped.
    /// </summary>
    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    public void Dispose()
    {
        Player.Stop();
        Audio.Dispose();
    }
}
