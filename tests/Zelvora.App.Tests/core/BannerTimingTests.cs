/*
 * Checks when a notification banner slides in and out, on simulated time that moves only when a
 * test calls Advance. Each test opens a FrameOwner on its own AppHost, raises banners through
 * OpenNotification and reads the owner's text, active flag and animator state between steps. Every
 * assertion therefore depends on the sum of the Advance calls before it.
 */
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.UI;

namespace Zelvora.App.Tests.Core;

public sealed class BannerTimingTests : IDisposable
{
    private readonly AppHost _host = new();
    private readonly FrameOwner _owner;

    public BannerTimingTests() => _owner = FrameOwner.Open(_host);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Banner_slides_in_after_a_tenth_and_out_after_its_length()
    {
        _owner.ShowLoadingScreen();
        _owner.OpenNotification("Saved", 2);

        // Opening a notification also ends the busy state that ShowLoadingScreen began, and sets
        // the text before the banner becomes active.
        Assert.False(_owner.BusyShown);
        Assert.Equal("Saved", _owner.BannerText);
        Assert.Equal("Saved", _owner.NotificationManagerInstance.description);
        Assert.False(_owner.BannerActive);
        _host.Advance(0.05);
        Assert.False(_owner.BannerActive);
        _host.Advance(0.1);
        Assert.True(_owner.BannerActive);
        Assert.Equal(BannerAnimator.In, _owner.BannerState);
        _host.Advance(0.5);
        Assert.True(_owner.NotificationAnimator.IsInView);
        _host.Advance(1.3);
        Assert.Equal(BannerAnimator.In, _owner.BannerState);
        // The clock goes from 1.95 s to 2.05 s, so the length of 2 counts from the call and not
        // from the end of the slide.
        _host.Advance(0.1);
        Assert.Equal(BannerAnimator.Out, _owner.BannerState);
        _host.Advance(1.5);
        // Left active where "Out" put it: above the top edge.
        Assert.True(_owner.BannerActive);
        Assert.True(_owner.NotificationAnimator.Owner.GetComponent<Zelvora.Engine.UI.UIElement>()!.Rect.Bottom <= 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_length_of_zero_or_less_leaves_the_banner_in_view(int length)
    {
        _owner.OpenNotification("Uploading…", length);
        _host.Advance(5);

        Assert.True(_owner.BannerActive);
        Assert.Equal(BannerAnimator.In, _owner.BannerState);
        Assert.True(_owner.NotificationAnimator.IsInView);
    }

    [Fact]
    public void Second_banner_replaces_the_text_at_once_and_the_first_ones_out_still_runs()
    {
        _owner.OpenNotification("First", 2);
        _host.Advance(1);
        _owner.OpenNotification("Second", 3);
        Assert.Equal("Second", _owner.BannerText);

        _host.Advance(0.95);
        Assert.Equal(BannerAnimator.In, _owner.BannerState);
        _host.Advance(0.1);
        // At 2 s the first call's "Out" runs although the second banner asked for 3 s.
        Assert.Equal(BannerAnimator.Out, _owner.BannerState);
        Assert.Equal("Second", _owner.BannerText);
        // The second banner's own end, due at 1 + 3 = 4 s, passes here at 4.05 s and leaves the
        // state at Out.
        _host.Advance(2);
        Assert.Equal(BannerAnimator.Out, _owner.BannerState);
    }
}
