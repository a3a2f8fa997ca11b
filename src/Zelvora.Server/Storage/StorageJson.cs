using System.Text.Json;

namespace Zelvora.Server.Storage;

/// <summary>The protocol's member names are camel case whatever the rest of the server's JSON settings are.</summary>
internal static class StorageJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
}
