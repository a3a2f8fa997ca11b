/*
 * Runs a server whose mail settings point at an SmtpSink on loopback, asks for a password reset
 * and inspects what the sink received. The order of setup matters: the sink picks its port when
 * constructed, and only then can the server be configured with it.
 */
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Mail;

/// <summary>A server given a mail host sends the reset mail there instead of writing it to the outbox.</summary>
public sealed class SmtpDeliveryTests : IAsyncLifetime
{
    private readonly SmtpSink _sink = new();
    private SmtpServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = new SmtpServer(_sink.Port);
        await _server.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so it is no longer running when its mail host disappears.
        await _server.DisposeAsync();
        await _sink.DisposeAsync();
    }

    [Fact]
    public async Task The_reset_mail_goes_to_the_mail_host_with_its_link_and_nothing_reaches_the_outbox()
    {
        var user = await _server.Api.SignUpAndInAsync();

        var reply = await _server.Api.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = user.Email });

        Assert.Equal("true", reply.Reply.result);
        // There is no wait here, so the test relies on the mail being delivered before the reply
        // to the request arrives.
        var mail = Assert.Single(_sink.Messages);
        // To holds the whole RCPT line and not a bare address, hence Contains.
        Assert.Contains(user.Email, mail.To, StringComparison.OrdinalIgnoreCase);
        Assert.NotNull(Outbox.ResetLink(mail.Data));
        Assert.DoesNotContain(user.Password, mail.Data);
        var outbox = _server.Server.OutboxFolder;
        // The folder may never have been created, and GetFiles throws on a missing one.
        Assert.True(!Directory.Exists(outbox) || Directory.GetFiles(outbox, "*.eml").Length == 0, "a mail was also written to the outbox");
    }

    private sealed class SmtpServer(int port) : SqliteServer
    {
        protected override void Configure(EmbeddedServerOptions options)
        {
            options.Settings["Mail:SmtpHost"] = "127.0.0.1";
            options.Settings["Mail:SmtpPort"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            options.Settings["Mail:SmtpSsl"] = "false";
        }
    }
}
