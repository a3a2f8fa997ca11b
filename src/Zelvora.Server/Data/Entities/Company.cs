namespace Zelvora.Server.Data.Entities;

public sealed class Company
{
    public int Id { get; set; }
    public string Name { get; set; } = "";

    /// <summary>The logo's brand colour as "#RRGGBB"; the logo itself is painted on request.</summary>
    public string Colour { get; set; } = "";
}
