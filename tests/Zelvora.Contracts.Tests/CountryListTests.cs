/*
 * Checks the packaged country list: ids run in step with list positions, lookup by id gives
 * nothing for ids outside the list, and the raw text parses to the same number of entries.
 */
using Zelvora.Contracts;

namespace Zelvora.Contracts.Tests;

public class CountryListTests
{
    [Fact]
    public void Ids_are_positions_counted_from_one_so_option_indexes_name_countries()
    {
        Assert.True(CountryList.All.Count >= 226);
        for (var i = 0; i < CountryList.All.Count; i++)
        {
            // Entry 0 must carry id "1", so an index becomes an id by adding one; a reordered or
            // removed entry breaks that.
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), CountryList.All[i].id);
            Assert.NotEqual("", CountryList.All[i].nicename);
        }
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "Afghanistan")]
    [InlineData(226, "United States")]
    [InlineData(-3, null)]
    [InlineData(100000, null)]
    public void Find_answers_an_id_with_its_country_or_nothing(int id, string? expected)
    {
        Assert.Equal(expected, CountryList.Find(id)?.nicename);
    }

    [Fact]
    public void The_packaged_text_parses_as_a_country_collection()
    {
        var parsed = RecordJson.Parse<CountryInfoCollection>(CountryList.Json);

        Assert.Equal(CountryList.All.Count, parsed.data.Length);
        Assert.Contains(parsed.data, c => c.country_code == "GB" && c.phonecode == "44");
    }
}
