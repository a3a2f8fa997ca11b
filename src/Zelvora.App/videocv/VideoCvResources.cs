namespace Zelvora.App.VideoCV;

/// <summary>The text resources packaged with the video CV scene (resources/videocv).</summary>
public static class VideoCvResources
{
    public const string QuestionsName = "VideoCV_Response.json";

    /// <summary>The three CV questions in the layout of the question reply.</summary>
    public static string Questions => Read(QuestionsName);

    private static string Read(string name)
    {
        var assembly = typeof(VideoCvResources).Assembly;
        var resource = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("videocv/" + name, StringComparison.Ordinal)
            || n.EndsWith("videocv\\" + name, StringComparison.Ordinal) || n.EndsWith("videocv." + name, StringComparison.Ordinal));
        using var stream = (resource == null ? null : assembly.GetManifestResourceStream(resource))
            ?? throw new InvalidOperationException($"The resource {name} is not packaged with the app.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
