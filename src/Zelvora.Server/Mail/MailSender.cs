using System.Net;
using System.Net.Mail;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Mail;

internal sealed record OutgoingMail(string To, string Subject, string TextBody, string HtmlBody);

/// <summary>
/// Sends mail over SMTP when a host is set; otherwise writes each mail as an .eml file to the outbox folder,
/// which is how the embedded server delivers on a desktop without a mail server.
/// </summary>
internal sealed class MailSender(ServerSettings settings, ILogger<MailSender> log)
{
    public string OutboxFolder => settings.Mail.OutboxFolder is { Length: > 0 } folder
        ? folder
        : Path.Combine(settings.DataFolder, "outbox");

    public async Task SendAsync(OutgoingMail mail, CancellationToken ct)
    {
        using var message = new MailMessage
        {
            From = new MailAddress(settings.Mail.From),
            Subject = mail.Subject,
            Body = mail.TextBody,
            IsBodyHtml = false,
        };
        message.To.Add(new MailAddress(mail.To));
        message.AlternateViews.Add(AlternateView.CreateAlternateViewFromString(mail.HtmlBody, null, "text/html"));

        using var client = CreateClient();
        await client.SendMailAsync(message, ct);
        // The address alone: the body holds a secret link.
        log.LogInformation("Mail \"{Subject}\" sent to {To}", mail.Subject, mail.To);
    }

    private SmtpClient CreateClient()
    {
        var mail = settings.Mail;
        if (mail.SmtpHost.Length == 0)
        {
            Directory.CreateDirectory(OutboxFolder);
            return new SmtpClient
            {
                DeliveryMethod = SmtpDeliveryMethod.SpecifiedPickupDirectory,
                PickupDirectoryLocation = Path.GetFullPath(OutboxFolder),
            };
        }

        var client = new SmtpClient(mail.SmtpHost, mail.SmtpPort) { EnableSsl = mail.SmtpSsl };
        if (mail.SmtpUser.Length > 0)
        {
            client.Credentials = new NetworkCredential(mail.SmtpUser, mail.SmtpPassword);
        }

        return client;
    }
}
