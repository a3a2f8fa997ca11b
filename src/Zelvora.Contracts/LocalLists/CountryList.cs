namespace Zelvora.Contracts;

/// <summary>
/// The country list shared by the app and the server. A country's id is its position in the list counted from 1,
/// which is also its option index in every country drop-down (option 0 being the prompt). The list holds the ISO 3166
/// entries that have a dial code, by English short name, without the British Indian Ocean Territory (no resident
/// population) and the Christmas and Cocos Islands (dialled as Australia); that puts the United States at 226, the
/// option the video CV form preselects.
/// </summary>
public static class CountryList
{
    private static readonly Lazy<string> JsonText = new(ReadResource);
    private static readonly Lazy<CountryInfoCollection> Parsed = new(() => RecordJson.Parse<CountryInfoCollection>(JsonText.Value));

    /// <summary>The list in the layout of <see cref="CountryInfoCollection"/>, as packaged.</summary>
    public static string Json => JsonText.Value;

    public static IReadOnlyList<CountryDialCode> All => Parsed.Value.data;

    /// <summary>The country of an id, or null when the id names none.</summary>
    public static CountryDialCode? Find(int id) => id >= 1 && id <= All.Count ? All[id - 1] : null;

    private static string ReadResource()
    {
        using var stream = typeof(CountryList).Assembly.GetManifestResourceStream("Zelvora.Contracts.countries.json")
            ?? throw new InvalidOperationException("The country list is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
