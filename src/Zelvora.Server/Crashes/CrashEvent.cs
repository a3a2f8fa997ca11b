/*
 * Turns the JSON payload of one crash event into a CrashReport for the intake to store. Parse
 * checks the id, fills the plain fields, then has ReadException add the exception type, message,
 * stack and handled flag. The small helpers read loosely typed JSON: Text gives an empty string
 * for what is missing or not text, and Clip cuts values to the lengths in FieldLimits. A null
 * result tells the intake to skip the item.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Crashes;

/// <summary>Turns an event item of the envelope into the report the operator page shows.</summary>
internal static class CrashEvent
{
    /// <summary>The report in <paramref name="payload"/>, or null when it is no event with an id.</summary>
    public static CrashReport? Parse(byte[] payload, long receivedAtMs)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(payload);
        }
        catch (JsonException)
        {
            return null;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            // Dropping dashes and lowering the case below gives each event one spelling: "AB-12"
            // is stored as "ab12". The intake looks for duplicates by this value, so both steps
            // must stay.
            var id = Text(root, "event_id").Replace("-", "", StringComparison.Ordinal);
            if (id.Length is 0 or > FieldLimits.TusId || !id.All(char.IsAsciiHexDigit)) return null;

            // Handled starts as true and is cleared only by ReadException. A report without a
            // readable timestamp takes the time of receipt as its time of occurrence.
            var report = new CrashReport
            {
                EventId = id.ToLowerInvariant(),
                ReceivedAtMs = receivedAtMs,
                OccurredAtMs = Timestamp(root) ?? receivedAtMs,
                Level = Clip(Text(root, "level"), 16),
                Release = Clip(Text(root, "release"), FieldLimits.Name),
                Platform = Clip(Text(root, "platform"), FieldLimits.Name),
                Handled = true,
                Payload = Clip(Encoding.UTF8.GetString(payload), FieldLimits.CrashText),
            };
            ReadException(root, report);
            // Must follow ReadException, whose message takes precedence. The member may be plain
            // text or an object with the text under "formatted".
            if (report.Message.Length == 0 && root.TryGetProperty("message", out var m))
            {
                report.Message = Clip(m.ValueKind == JsonValueKind.String ? m.GetString()! : Text(m, "formatted"), FieldLimits.LongText);
            }

            return report;
        }
    }

    private static void ReadException(JsonElement root, CrashReport report)
    {
        if (!root.TryGetProperty("exception", out var exception) || !exception.TryGetProperty("values", out var values)
            || values.ValueKind != JsonValueKind.Array || values.GetArrayLength() == 0)
        {
            return;
        }

        // The list runs from the innermost cause to the exception that was thrown last; the page leads with the latter.
        var stack = new StringBuilder();
        // With values [A, B] the chain is [B, A]: B supplies the type and message, and the stack
        // text reads B, the "caused by" line, then A.
        var chain = values.EnumerateArray().Reverse().ToList();
        var top = chain[0];
        report.ExceptionType = Clip(Text(top, "type"), FieldLimits.ShortText);
        report.Message = Clip(Text(top, "value"), FieldLimits.LongText);
        foreach (var value in chain)
        {
            // One entry with a literal false marks the whole report as a crash; a missing flag
            // leaves it handled.
            if (value.TryGetProperty("mechanism", out var mechanism) && mechanism.TryGetProperty("handled", out var handled)
                && handled.ValueKind == JsonValueKind.False)
            {
                report.Handled = false;
            }

            if (stack.Length > 0) stack.Append("--- caused by ---\n");
            stack.Append(Text(value, "type")).Append(": ").Append(Text(value, "value")).Append('\n');
            if (!value.TryGetProperty("stacktrace", out var trace) || !trace.TryGetProperty("frames", out var frames)
                || frames.ValueKind != JsonValueKind.Array)
            {
                continue;
            }

            // Frames come oldest first; a stack reads newest first.
            foreach (var frame in frames.EnumerateArray().Reverse())
            {
                stack.Append("   at ").Append(FrameName(frame));
                // The short file name is preferred and the absolute path is the fallback. A line
                // number is written only after a file.
                var file = Text(frame, "filename") is { Length: > 0 } f ? f : Text(frame, "abs_path");
                if (file.Length > 0)
                {
                    stack.Append(" in ").Append(file);
                    if (frame.TryGetProperty("lineno", out var line) && line.TryGetInt32(out var n)) stack.Append(':').Append(n.ToString(CultureInfo.InvariantCulture));
                }

                stack.Append('\n');
            }
        }

        report.Stack = Clip(stack.ToString(), FieldLimits.CrashText);
    }

    /// <summary>
    /// Puts the module before the function unless it is already there: module "App.Main" with "Run"
    /// gives "App.Main.Run", and "App.Main.Run" stays as it is.
    /// </summary>
    private static string FrameName(JsonElement frame)
    {
        var function = Text(frame, "function");
        var module = Text(frame, "module");
        return module.Length > 0 && !function.StartsWith(module, StringComparison.Ordinal) ? module + "." + function : function;
    }

    /// <summary>
    /// A number counts seconds, so 1700000000.5 becomes 1700000000500. Text is parsed as a date,
    /// taken as UTC when it names no offset. Anything else gives null, and Parse falls back to the
    /// time of receipt.
    /// </summary>
    private static long? Timestamp(JsonElement root)
    {
        if (!root.TryGetProperty("timestamp", out var t)) return null;
        if (t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var seconds)) return (long)(seconds * 1000);
        return t.ValueKind == JsonValueKind.String && DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when)
            ? when.ToUnixTimeMilliseconds()
            : null;
    }

    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Counts UTF-16 units, as string.Length does; a text of exactly max units is kept whole.
    /// </summary>
    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max];
}
