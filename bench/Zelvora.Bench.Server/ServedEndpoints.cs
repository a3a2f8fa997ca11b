namespace Zelvora.Bench.Server;

/// <summary>The addresses the server process announces on its first line of output.</summary>
internal sealed record ServedEndpoints(Uri Bare, Uri Api, Uri CheapHashApi)
{
    public string ToLine() => $"{Bare} {Api} {CheapHashApi}";

    public static ServedEndpoints Parse(string line) => line.Split(' ') is [var bare, var api, var cheap]
        ? new(new Uri(bare), new Uri(api), new Uri(cheap))
        : throw new FormatException($"The server process announced \"{line}\".");
}
