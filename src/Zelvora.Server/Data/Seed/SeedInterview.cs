/*
 * Holds one seed interview: its fixed ids, name and ordered questions.
 */
namespace Zelvora.Server.Data.Seed;

internal sealed record SeedInterview(int Id, int CategoryId, string Name, string[] Questions, string EnableRecording = "1");
