/*
 * Checks when ZLV_Crashlytics acts and what it logs, with the reporter absent, badly configured,
 * or joined to a running test server. Start loads the component in its own scene, and AdvanceTo
 * then moves the engine clock to just before and just after each deadline: 1.95 and 2.05 for the
 * check, 21.95 and 22.05 for the test report. The log is the evidence throughout; the last test
 * also reads the server's crash page.
 */
using Zelvora.App.Services;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.Core;
using Zelvora.Platform.Crash;
using Zelvora.Testing;
using Zelvora.Testing.Operators;

namespace Zelvora.App.Tests.Services;

/// <summary>The crash reporter's check two seconds after start and its handled test report twenty seconds later.</summary>
public sealed class CrashReporterTests
{
    /// <summary>
    /// Compared as a whole line, so it must match the component's text exactly, wording included.
    /// </summary>
    private const string TestReportLine = "Catching an logging an exception.";

    /// <summary>
    /// A null reporter leaves the service unregistered, which is how the missing status is
    /// provoked. A given reporter is set before the scene loads, so the component finds it from its
    /// first frame.
    /// </summary>
    private static SceneHarness Start(ICrashReporter? reporter)
    {
        var h = new SceneHarness();
        if (reporter != null) h.Engine.Services.Set(reporter);
        h.Register("Services", s => s.CreateRoot("ZLV_Crashlytics").AddComponent<ZLV_Crashlytics>());
        h.Register("Elsewhere", s => s.CreateRoot("Other"));
        h.Load("Services");
        return h;
    }

    /// <summary>
    /// Each row pairs a DSN with the status name expected at the end of the error line.
    /// </summary>
    public static TheoryData<string, string> Unavailable => new()
    {
        { "not-an-address", "UnavailableInvalid" },
        { "", "UnavailableMissing" },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public async Task An_unavailable_reporter_logs_the_status_name_and_still_tries_the_test_report(string dsn, string status)
    {
        using var queue = new TempFolder("zelvora-crash-queue");
        var h = Start(new SentryCrashReporter(new CrashReporterOptions { Dsn = dsn, QueueFolder = queue.Path, Release = "2.9" }));
        await Unavailable_check_then_test_report(h, status);
    }

    [Fact]
    public async Task Without_a_reporter_the_missing_status_is_logged() => await Unavailable_check_then_test_report(Start(null), "UnavailableMissing");

    private static async Task Unavailable_check_then_test_report(SceneHarness h, string status)
    {
        AdvanceTo(h, 1.95);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("Could not resolve", StringComparison.Ordinal));
        AdvanceTo(h, 2.05);
        // The error is awaited rather than asserted at 2.05 because the check may finish some
        // frames after it starts.
        await h.AdvanceUntilAsync(() => h.LogContains("Could not resolve all Firebase dependencies: " + status), TimeSpan.FromSeconds(10), "the check's error");
        AdvanceTo(h, 21.95);
        Assert.False(h.LogContains(TestReportLine));
        AdvanceTo(h, 22.05);
        Assert.Single(h.LogLines, l => l == TestReportLine);
    }

    /// <summary>
    /// Runs whole frames, so it can overshoot by just under one frame; the 0.05 s margins hold only
    /// while a frame is no longer than that. A time already passed runs no frame.
    /// </summary>
    private static void AdvanceTo(SceneHarness h, double gameSeconds)
    {
        while (h.Engine.Clock.Time < gameSeconds) h.Frame();
    }

    [Fact]
    public void Scene_changes_do_not_cancel_the_test_report_and_time_scale_zero_pauses_it()
    {
        var h = Start(null);
        h.Advance(1);
        h.Load("Elsewhere");
        h.Advance(10);
        h.Load("Elsewhere");
        // About 11 game seconds have passed here. Sixty more at scale zero would carry an unscaled
        // timer well past 22, so the missing line shows that the wait follows game time, which
        // then resumes from about 11.
        h.Engine.Clock.TimeScale = 0;
        h.Advance(60);
        Assert.False(h.LogContains(TestReportLine));
        h.Engine.Clock.TimeScale = 1;
        AdvanceTo(h, 21.95);
        Assert.False(h.LogContains(TestReportLine));
        AdvanceTo(h, 22.05);
        Assert.Single(h.LogLines, l => l == TestReportLine);
    }

    [Fact]
    public async Task The_test_report_reaches_the_servers_intake_as_a_handled_exception()
    {
        await using var server = await TestServer.StartAsync();
        using var queue = new TempFolder("zelvora-crash-queue");
        using var reporter = new SentryCrashReporter(new CrashReporterOptions
        {
            Dsn = CrashReporterOptions.DsnFor(server.Address, _ => null),
            QueueFolder = queue.Path,
            Release = "2.9",
        });
        var h = Start(reporter);
        AdvanceTo(h, 22.05);
        Assert.True(h.LogContains(TestReportLine));
        // Sending goes on apart from the log line, so without the flush the admin page could be
        // read before the report arrives.
        await reporter.FlushAsync(TimeSpan.FromSeconds(10));

        using var admin = await OperatorConsole.AdminClientAsync(server.Server);
        var list = await admin.GetStringAsync("/admin/crashes/");
        Assert.Contains("System.InvalidOperationException", list);
        Assert.Contains(ZLV_Crashlytics.TestMessage, list);
        Assert.Contains("handled</span>", list);
        // A usable DSN must let the earlier check pass without an error line.
        Assert.DoesNotContain("Could not resolve", string.Join("\n", h.LogLines));
    }
}
