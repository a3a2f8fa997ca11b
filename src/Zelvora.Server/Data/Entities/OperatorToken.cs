namespace Zelvora.Server.Data.Entities;

/// <summary>
/// A token an operator created on the server's command line: "admin" tokens open the operator endpoints and pages,
/// "hosting" tokens the video-hosting API. Only its hash is kept; the token is shown once when created.
/// </summary>
public sealed class OperatorToken
{
    public int Id { get; set; }
    public string Scope { get; set; } = "";
    public string Name { get; set; } = "";
    public string TokenHash { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
