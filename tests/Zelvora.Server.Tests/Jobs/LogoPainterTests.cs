/*
 * Checks painted logos by decoding the PNG and measuring its pixels, so no reference picture has
 * to be kept. One scenario samples the corner, edge, name band and emblem area of a single logo;
 * the other compares logos across painters and companies. White does the measuring by counting
 * solid and half-white pixels in a rectangle, and Near compares colours with a tolerance.
 */
using SkiaSharp;
using Zelvora.Server.Jobs;

namespace Zelvora.Server.Tests.Jobs;

public class LogoPainterTests
{
    // Where the name is set: a band across the lower part of the tile.
    private static readonly SKRectI WordBand = new(24, 156, LogoPainter.Size - 24, 216);

    /// <summary>
    /// The expected word is the first one of the company name, in Arabic script too. The last row
    /// has a colour that cannot be parsed, for which the tile must fall back to #14213D.
    /// </summary>
    [Theory]
    [InlineData("Northwind Digital", "#2563EB", "Northwind")]
    [InlineData("Harbour & Finch Accountants", "#7C3AED", "Harbour")]
    [InlineData("شركة النور", "#0D9488", "شركة")]
    [InlineData("Aurora", "not a colour", "Aurora")]
    public void A_logo_is_a_rounded_tile_in_the_brand_colour_with_an_emblem_and_the_name_set_in_type(string company, string colour, string word)
    {
        Assert.Equal(word, LogoPainter.Wordmark(company));
        using var logo = Decode(new LogoPainter().Paint(company, colour));

        Assert.Equal((LogoPainter.Size, LogoPainter.Size), (logo.Width, logo.Height));
        // Rounded: the very corner is the page's, the middle of an edge the tile's.
        Assert.Equal(0, logo.GetPixel(0, 0).Alpha);
        Assert.Equal(255, logo.GetPixel(LogoPainter.Size / 2, 2).Alpha);
        var brand = colour.StartsWith('#') ? SKColor.Parse(colour) : SKColor.Parse("#14213D");
        // Four pixels in from the right edge at half height: clear of the rounded corners, the
        // name and the emblem, so only the tile's own colour is sampled. Each channel may differ
        // by up to 40.
        var edge = logo.GetPixel(LogoPainter.Size - 4, LogoPainter.Size / 2);
        Assert.True(Near(edge, brand, 40), $"the tile's edge is {edge}, not near {brand}");

        var (ink, soft) = White(logo, WordBand);
        Assert.True(ink > 300, $"the name leaves only {ink} white pixels");
        // Type is smoothed at its edges; letters built of blocks have none.
        Assert.True(soft > ink / 10, $"{soft} smoothed pixels against {ink} solid ones: not set in type");
        // A square of 100 by 100 pixels above the name band, so letters cannot be counted as part
        // of the emblem.
        var (emblem, _) = White(logo, new SKRectI(78, 40, 178, 140));
        Assert.True(emblem > 400, $"the emblem leaves only {emblem} white pixels");
    }

    [Fact]
    public void The_same_company_gets_the_same_logo_from_any_painter_and_others_get_their_own()
    {
        var first = new LogoPainter().Paint("Kestrel Logistics", "#475569");
        Assert.Equal(first, new LogoPainter().Paint("Kestrel Logistics", "#475569"));

        string[] companies = ["Northwind Digital", "Bluepeak Health", "Lumen Engineering", "Cedar Retail Group", "Orbit Telecom", "Atlas People Services"];
        var emblems = companies.Select(LogoPainter.EmblemOf).ToList();
        Assert.All(emblems, e => Assert.InRange(e, 0, LogoEmblems.Count - 1));
        // Names spread over the emblems rather than all landing on one.
        Assert.True(emblems.Distinct().Count() >= 4, string.Join(", ", emblems));
        // The colour is the same for the whole list, so differences between the pictures must come
        // from the emblem or the name.
        var pictures = companies.Select(c => new LogoPainter().Paint(c, "#2563EB")).ToList();
        // Arrays compare by reference by default, which would make six identical pictures count as
        // six different ones; BytesEqual compares their contents.
        Assert.Equal(companies.Length, pictures.Distinct(new BytesEqual()).Count());
    }

    private static SKBitmap Decode(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        return SKBitmap.Decode(png) ?? throw new InvalidOperationException("The logo does not decode.");
    }

    /// <summary>Pixels of <paramref name="area"/> that are white, and those on the way to white (edges of shapes).</summary>
    private static (int Solid, int Soft) White(SKBitmap bitmap, SKRectI area)
    {
        int solid = 0, soft = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                var p = bitmap.GetPixel(x, y);
                // The weakest channel decides, so a strong single colour is not taken for white:
                // #2563EB has 235 in blue but only 37 in red, and counts as neither solid nor
                // soft.
                int least = Math.Min(p.Red, Math.Min(p.Green, p.Blue));
                if (least >= 250) solid++;
                else if (least >= 150) soft++;
            }
        return (solid, soft);
    }

    private static bool Near(SKColor a, SKColor b, int by)
        => Math.Abs(a.Red - b.Red) <= by && Math.Abs(a.Green - b.Green) <= by && Math.Abs(a.Blue - b.Blue) <= by;

    private sealed class BytesEqual : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, which is what a hash code must guarantee; arrays of the
        /// same length merely collide and are then told apart by Equals.
        /// </summary>
        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
