/*
 * Turns one message into a PushMessages row for each matching installation. Problem returns the
 * text of a refusal or null and has to be asked first, because EnqueueAsync stores the fields as
 * given. The ids EnqueueAsync returns name the installations with new rows, the kind of list
 * PushSignals.Poke takes to wake open channels.
 */
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Push;

/// <summary>What an operator sends: the notification, the app's link, and data pairs.</summary>
public sealed record OutgoingMessage(string Title, string Body, string Link = "", IReadOnlyDictionary<string, string>? Data = null, string ChannelId = "", string From = "");

/// <summary>Queues a message for every installation whose registration token a user has registered.</summary>
internal static class PushQueue
{
    public static string? Problem(OutgoingMessage message)
    {
        if (message.Title.Length == 0 && message.Body.Length == 0) return "A message needs a title or a body.";
        if (message.Title.Length > FieldLimits.ShortText || message.Body.Length > FieldLimits.LongText || message.Link.Length > FieldLimits.LongText
            || message.ChannelId.Length > FieldLimits.Name || message.From.Length > FieldLimits.Name)
        {
            return "The message is too long.";
        }

        // Uri lower-cases the scheme, so "HTTPS" passes too; an empty link skips the check.
        if (message.Link.Length > 0 && !(Uri.TryCreate(message.Link, UriKind.Absolute, out var link) && link.Scheme is "zelvora" or "http" or "https"))
        {
            return "The link must be a zelvora://, http:// or https:// address.";
        }

        // Measures the JSON text that gets stored, quotes and braces included: one pair {"a":"b"}
        // counts as 9 characters, null data as 2.
        return JsonSerializer.Serialize(message.Data ?? new Dictionary<string, string>()).Length > FieldLimits.LongText ? "The message's data is too long." : null;
    }

    /// <summary>The ids of the installations the message was queued for.</summary>
    public static async Task<List<int>> EnqueueAsync(ZelvoraDb db, int userId, OutgoingMessage message, long nowMs, CancellationToken ct)
    {
        // Still a query, not a list: it runs as a subquery of the next statement, and an
        // installation whose token is registered twice comes back once.
        var tokens = db.DeviceInstallations.Where(d => d.UserId == userId).Select(d => d.DeviceToken);
        var installations = await db.PushInstallations.Where(p => tokens.Contains(p.Token)).Select(p => p.Id).ToListAsync(ct);
        var data = JsonSerializer.Serialize(message.Data ?? new Dictionary<string, string>());
        foreach (var id in installations)
        {
            db.PushMessages.Add(new PushMessage
            {
                PushInstallationId = id,
                Title = message.Title,
                Body = message.Body,
                Link = message.Link,
                ChannelId = message.ChannelId,
                From = message.From,
                DataJson = data,
                CreatedAtMs = nowMs,
            });
        }

        // One save writes the rows together or not at all, so no ids are returned when storing
        // fails.
        await db.SaveChangesAsync(ct);
        return installations;
    }
}
