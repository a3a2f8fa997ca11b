namespace Zelvora.Server.Data.Entities;

/// <summary>An interview and job category; ids run 1..N without gaps because the app's drop-downs send option indexes.</summary>
public sealed class Category
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
}
