namespace Zelvora.Platform.Recording;

/// <summary>
/// Places stamped frames on the file's constant-rate grid. A frame that comes late leaves a gap that the previous
/// picture fills (it was on screen then); a frame less than one frame early takes the next free slot (timer jitter);
/// anything earlier is surplus to the rate and is left out.
/// </summary>
internal sealed class FrameSlotter(int frameRate)
{
    /// <summary>The first slot not yet filled, which is also how many slots the file holds so far.</summary>
    public long NextSlot { get; private set; }

    public bool HasFrame { get; private set; }

    /// <summary>
    /// Where a frame stamped <paramref name="timestamp"/> goes: how many slots before it repeat the previous frame
    /// (or this one, when it is the first), or null when it is left out.
    /// </summary>
    public long? Place(double timestamp)
    {
        double exact = Math.Max(0, timestamp) * frameRate;
        long target = (long)Math.Floor(exact + 0.5);
        if (target < NextSlot)
        {
            if (NextSlot - exact >= 1.0) return null;
            target = NextSlot;
        }
        long gap = target - NextSlot;
        NextSlot = target + 1;
        HasFrame = true;
        return gap;
    }

    /// <summary>Slots the last frame must repeat so the picture lasts until <paramref name="timestamp"/>.</summary>
    public long PadTo(double timestamp)
    {
        if (!HasFrame) return 0;
        long end = (long)Math.Floor(Math.Max(0, timestamp) * frameRate + 0.5);
        long pad = Math.Max(0, end - NextSlot);
        NextSlot += pad;
        return pad;
    }
}
