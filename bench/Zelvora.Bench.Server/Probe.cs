namespace Zelvora.Bench.Server;

/// <summary>One endpoint under load: a POST of the same JSON body, again and again.</summary>
internal sealed record Probe(string Name, Uri Address, string Json);
