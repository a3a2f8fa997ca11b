/*
 * Gives the packaged country JSON its shape; CountryList parses it and finds entries by array
 * position.
 */
namespace Zelvora.Contracts;

public sealed class CountryInfoCollection
{
    /// <summary>
    /// Order matters: CountryList.Find(226) returns data[225], whatever that entry's own id says.
    /// </summary>
    public CountryDialCode[] data = [];
}

public sealed class CountryDialCode
{
    public string id = "";
    public string country_code = "";
    public string country_name = "";
    public string nicename = "";
    public string iso3 = "";
    public string numcode = "";
    public string phonecode = "";
}
