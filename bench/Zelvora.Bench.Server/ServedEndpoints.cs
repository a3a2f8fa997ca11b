namespace Zelvora.Bench.Server;

/// <summary>The addresses the server process announces on its first line of output.</summary>
internal sealed record ServedEndpoints(Uri Bare, Uri Api, Uri CheapHashApi)
{
    /// <summary>Marks the line among whatever else the servers log to the same output.</summary>
    public const string Marker = "serving:";

    public string ToLine() => $"{Marker} {Bare} {Api} {CheapHashApi}";

    public static ServedEndpoints Parse(string line) => line.Split(' ') is [Marker, var bare, var api, var cheap]
        ? new(new Uri(bare), new Uri(api), new Uri(cheap))
        : throw new FormatException($"The server process announced \"{line}\".");
}
