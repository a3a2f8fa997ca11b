namespace Zelvora.Platform.Tests.Recording;

/// <summary>Pictures and sounds with known content for feeding a writer.</summary>
internal static class TestMedia
{
    /// <summary>Noise that x264 cannot squeeze below the target bit rate, different in every frame.</summary>
    public static byte[] NoiseFrame(int width, int height, int seed)
    {
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    public static byte[] FlatFrame(int width, int height, byte level)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, level);
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zelvora-rec-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
