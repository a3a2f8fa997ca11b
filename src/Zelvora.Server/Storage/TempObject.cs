namespace Zelvora.Server.Storage;

/// <summary>Content written and synced to a temp file, waiting for its commit under an object name.</summary>
internal sealed record TempObject(string Path, long Size, string Md5Hash);
