/*
 * Takes the practice app through the set-up check that comes before the first question: the camera
 * picture, the level meter, the sound and sync results, and the ways of leaving or switching off
 * the check. Each test starts an interview and calls UntilPreflight before it touches the screen.
 * Most use the synthetic devices; the camera failure test first swaps in HeldCameraService, which
 * reports a busy device while still giving a picture. The results layout is tested by handing
 * findings straight to the check, without a recording.
 */
using Zelvora.App.Interview.Feedback;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Tests.Practice;
using Zelvora.Engine.UI;
using Zelvora.Platform.Camera;
using Zelvora.Platform.SpeechAnalysis;
using static Zelvora.App.Interview.Preflight.PreflightScreen;

namespace Zelvora.App.Tests.Interview.Preflight;

/// <summary>The set-up check before the first question, with the synthetic camera and microphone of this machine.</summary>
public sealed class PreflightTests : IDisposable
{
    private readonly PracticeApp _app = new(preflight: true);

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Read through the manager at each use, so it is only valid once an interview has been started
    /// with the check on.
    /// </summary>
    private PreflightCheck Check => _app.Manager.Preflight!;

    /// <summary>
    /// Also makes sure that the question screen is inactive, so the check comes before the question
    /// and not on top of it.
    /// </summary>
    private void UntilPreflight()
    {
        _app.Host.AdvanceUntil(() => _app.H.IsShown(ScreenName), 5, "the pre-flight screen");
        Assert.False(_app.Manager.QuestionScreen.ActiveSelf);
    }

    [Fact]
    public async Task The_check_reports_the_synthetic_devices_sound_as_clear_and_in_step_and_leads_on_to_the_first_question()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        UntilPreflight();
        // The pattern is false for a null texture as well as for a small one, so the wait covers
        // both.
        await _app.H.AdvanceUntilAsync(() => _app.H.Get<RawImage>(PictureName).Texture is { Width: > 100 }, TimeSpan.FromSeconds(5), "the camera's picture");
        Assert.True(_app.H.IsShown(GuideName));
        Assert.False(_app.H.IsShown(CameraMessageName));

        _app.H.Click(CheckName);
        // Null findings mean that no result is there yet; an empty list is a finished check with
        // nothing to report.
        await _app.H.AdvanceUntilAsync(() => Check.Findings != null, TimeSpan.FromSeconds(15), "the sound check");

        Assert.Empty(Check.Findings!);
        Assert.Equal(SoundCheck.ClearMessage, _app.H.TextOf(ResultName + 0));
        Assert.NotNull(Check.SyncOffset);
        // The allowed range is not symmetrical: sound may lag the picture by more than it may lead
        // it.
        Assert.InRange(Check.SyncOffset!.Value, -PreflightCheck.EarlySound, PreflightCheck.LateSound);
        Assert.StartsWith("Sound and picture are in step", _app.H.TextOf(ResultName + 1));
        Assert.StartsWith("Microphone:", _app.H.TextOf(LevelTextName));
        Assert.True(_app.H.LayoutProblems().Count == 0, string.Join("\n", _app.H.LayoutProblems()));

        _app.H.Click(ContinueName);
        _app.UntilQuestionShown();
        Assert.False(_app.H.IsShown(ScreenName));
        Assert.Equal(PracticeCatalogue.ShortQuestions[0], _app.H.TextOf(QuestionScreenTemplate.QuestionTextName));
    }

    [Fact]
    public async Task The_level_meter_holds_a_short_sound_and_falls_back_from_it_rather_than_reading_silent_between_words()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        UntilPreflight();
        await _app.H.AdvanceUntilAsync(() => MeterDb() is not null, TimeSpan.FromSeconds(6), "a beep of the synthetic microphone on the meter");

        // A second of frames, spread over more real time than the 0.1 s beep lasts and less than the 2 s to the next.
        var readings = new List<double?>();
        // Sixty delays of 6 ms come to at least some 0.36 s, and a coarse timer stretches that
        // further.
        for (int i = 0; i < 60; i++)
        {
            _app.Host.Harness.Frame();
            readings.Add(MeterDb());
            await Task.Delay(6);
        }

        // A single null would mean that the meter dropped its number during the quiet after the
        // beep.
        Assert.All(readings, r => Assert.NotNull(r));
        // With a peak of -12 dB the last reading has to be -20 dB or lower. Max skips nulls, but
        // the check above has already ruled them out.
        Assert.True(readings[^1] <= readings.Max() - 8, "The meter should fall back: " + string.Join(", ", readings));
    }

    /// <summary>
    /// Reads the level back from the label: "Microphone: -23 dB" gives -23, and a text without that
    /// start and ending gives null. The number is parsed in the current culture, so the label has
    /// to be formatted in the same one.
    /// </summary>
    private double? MeterDb()
    {
        var text = _app.H.TextOf(LevelTextName);
        const string prefix = "Microphone: ", suffix = " dB";
        return text.StartsWith(prefix, StringComparison.Ordinal) && text.EndsWith(suffix, StringComparison.Ordinal)
            ? double.Parse(text[prefix.Length..^suffix.Length], System.Globalization.CultureInfo.CurrentCulture)
            : null;
    }

    [Fact]
    public void Skipping_brings_the_check_back_next_time_and_switching_it_off_is_remembered_for_these_devices()
    {
        // The three starts share one app and therefore its preferences: the first skips the check,
        // the second switches it off, and the third has to go straight to the question.
        _app.Start(PracticeCatalogue.ShortInterview);
        UntilPreflight();
        _app.H.Click(SkipName);
        _app.UntilQuestionShown();
        Assert.Equal("", _app.Host.Engine.Preferences.Get(PreflightCheck.SkipKey(_app.Host.Engine)));

        _app.Start(PracticeCatalogue.ShortInterview);
        UntilPreflight();
        _app.H.Click(DontShowName);
        _app.H.Click(ContinueName);
        _app.UntilQuestionShown();

        _app.Start(PracticeCatalogue.ShortInterview);
        _app.UntilQuestionShown();
        Assert.False(_app.H.IsShown(ScreenName));
        // Another camera or microphone would be checked again.
        Assert.StartsWith(PreflightCheck.SkipKeyPrefix + "Synthetic", PreflightCheck.SkipKey(_app.Host.Engine));
    }

    [Fact]
    public async Task A_camera_that_will_not_open_is_reported_with_the_program_that_holds_it_and_can_be_tried_again()
    {
        // An ordinary file stands for the device. A real tail process keeps it open, so the search
        // for the holder has a true process to find.
        string device = Path.Combine(_app.Host.Folder, "video0");
        File.WriteAllText(device, "");
        using var holder = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("tail") { ArgumentList = { "-f", device }, RedirectStandardOutput = true })!;
        try
        {
            // Registered before Start, so that the check opens this camera and not the synthetic
            // one.
            var cameras = new HeldCameraService(_app.Host.Engine.Log, device);
            _app.Host.Engine.Services.Set<ICameraService>(cameras);
            // The holder has the device open before the check looks.
            for (int i = 0; i < 100 && CameraHolders.Find(device).Count == 0; i++) await Task.Delay(20);
            _app.Start(PracticeCatalogue.ShortInterview);
            UntilPreflight();
            _app.Host.AdvanceUntil(() => _app.H.IsShown(CameraMessageName), 5, "the camera's trouble");

            // The process number comes from the running holder, so a fixed text could not satisfy
            // this.
            Assert.Equal($"The camera \"USB Camera\" ({device}) is in use by tail (process {holder.Id}). Close that program, or end it with \"kill {holder.Id}\" in a terminal, then choose Try again.",
                _app.H.TextOf(CameraMessageName));
            Assert.True(_app.H.LayoutProblems().Count == 0, string.Join("\n", _app.H.LayoutProblems()));

            // Freed, the camera opens on the next try and the message goes.
            cameras.Busy = false;
            _app.H.Click(RetryCameraName);
            _app.Host.Advance(0.5);
            Assert.False(_app.H.IsShown(CameraMessageName));
            // One open failed and one came from Try again; a higher count would mean that the
            // screen had opened the camera by itself.
            Assert.Equal(2, cameras.Opened);
        }
        finally
        {
            // Disposing a Process only releases its handle, and tail -f does not end by itself. It
            // is killed here even when an assertion fails, and waited for so that it has let go of
            // the file.
            holder.Kill();
            holder.WaitForExit();
        }
    }

    /// <summary>
    /// The edge of the machine: a camera device that another program holds, so the system refuses to stream from it
    /// (the picture then comes from the synthetic camera, as the real service does).
    /// </summary>
    private sealed class HeldCameraService(Zelvora.Engine.Diagnostics.Log log, string devicePath) : ICameraService
    {
        private readonly CameraService _synthetic = new(log, useSynthetic: true);

        /// <summary>
        /// Read at each Open. A texture already handed out keeps its failure, so clearing this only
        /// helps the next try.
        /// </summary>
        public bool Busy { get; set; } = true;
        public int Opened { get; private set; }

        /// <summary>
        /// The path is what lets the check look up which program holds the device.
        /// </summary>
        public IReadOnlyList<CameraDeviceInfo> Devices => [new CameraDeviceInfo("USB Camera", false, devicePath)];

        public ICameraTexture Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFrameRate)
        {
            Opened++;
            // The requested name belongs to the pretend USB camera, so the synthetic service is
            // given the name of its own first device.
            var picture = _synthetic.Open(_synthetic.Devices[0].Name, requestedWidth, requestedHeight, requestedFrameRate);
            return new HeldTexture(picture, Busy ? "Device or resource busy" : null);
        }

        /// <summary>
        /// Forwards to the synthetic picture except for the name and the failure. IsPlaying can
        /// therefore be true while OpenFailure is set, and only OpenFailure tells that the device
        /// was refused.
        /// </summary>
        private sealed class HeldTexture(ICameraTexture inner, string? failure) : ICameraTexture
        {
            public string DeviceName => "USB Camera";
            public Zelvora.Engine.Rendering.PixelTexture Texture => inner.Texture;
            public int Width => inner.Width;
            public int Height => inner.Height;
            public int RequestedWidth => inner.RequestedWidth;
            public int RequestedHeight => inner.RequestedHeight;
            public int RequestedFrameRate => inner.RequestedFrameRate;
            public int VideoRotationAngle => inner.VideoRotationAngle;
            public bool VideoVerticallyMirrored => inner.VideoVerticallyMirrored;
            public bool IsPlaying => inner.IsPlaying;
            public double FrameAge => inner.FrameAge;
            public string? OpenFailure => failure;

            /// <summary>
            /// Handlers are passed on to the inner texture, so nothing is stored here and removal
            /// works with the same delegate.
            /// </summary>
            public event Action? FrameArrived
            {
                add => inner.FrameArrived += value;
                remove => inner.FrameArrived -= value;
            }

            public void Play() => inner.Play();
            public void Stop() => inner.Stop();
            public void Dispose() => inner.Dispose();
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_screen_holds_every_finding_at_once_without_overlap_at_both_sizes(int width, int height)
    {
        // The size is set before Start, so the screen is first shown at it.
        _app.Host.Engine.Screen.Width = width;
        _app.Host.Engine.Screen.Height = height;
        _app.Start(PracticeCatalogue.ShortInterview);
        UntilPreflight();

        // The most a take can be told: every problem but silence (which stands alone), and sync out of step.
        const int rate = 16000;
        // A fixed seed gives the same noise on each run.
        var random = new Random(3);
        // Makes five seconds of sound, 80000 samples, each held within -1 to 1.
        float[] Clip(Func<int, double> sample) => Enumerable.Range(0, 5 * rate).Select(i => (float)Math.Clamp(sample(i), -1, 1)).ToArray();
        // A 50 Hz sine with a peak of 0.004, about -48 dB of full scale; a full-scale square wave
        // of 50 samples a period, or 320 Hz; and random noise within 0.05 of zero.
        var clips = new[]
        {
            Clip(i => 0.004 * Math.Sin(2 * Math.PI * 50 * i / rate)),
            Clip(i => i % 50 < 25 ? 1 : -1),
            Clip(_ => 0.05 * ((random.NextDouble() * 2) - 1)),
        };
        // The first finding of each problem is kept in clip order, which gives the order asserted
        // below.
        var worst = clips.SelectMany(c => SoundCheck.Judge(c, rate)).DistinctBy(f => f.Problem).ToList();
        Check.ShowResults(worst, -0.3);

        // Makes sure that all four problems were on the screen; with fewer, the layout check would
        // prove less.
        Assert.Equal([SoundProblem.TooLow, SoundProblem.Hum, SoundProblem.Clipping, SoundProblem.Noise], worst.Select(f => f.Problem));
        Assert.True(_app.H.LayoutProblems().Count == 0, string.Join("\n", _app.H.LayoutProblems()));
    }

    [Theory]
    [InlineData(0.0, "Sound and picture are in step (0 ms).")]
    [InlineData(0.1, "Sound and picture are in step (+100 ms).")]
    [InlineData(0.3, "The sound comes 300 ms after the picture: recordings will look out of step.")]
    [InlineData(-0.08, "The sound comes 80 ms before the picture: recordings will look out of step.")]
    public void A_sound_late_by_more_than_an_eighth_or_early_by_more_than_a_twentieth_of_a_second_is_out_of_step(double offset, string said)
    {
        // A negative offset means that the sound came first. In step, the text shows the signed
        // value; out of step, it gives the size and says before or after, so -0.08 reads as 80 ms
        // before.
        Assert.Equal(said, PreflightCheck.SyncLine(offset).Text);
        Assert.Equal(PreflightCheck.NoSyncMessage, PreflightCheck.SyncLine(null).Text);
    }
}
