/*
 * Checks the menu's address test against accepted and refused samples, including text outside
 * ASCII, stray white space and null, which must be refused without an exception.
 */
using Zelvora.App.Accounts;

namespace Zelvora.App.Tests.Accounts;

public sealed class EmailCheckTests
{
    /// <summary>
    /// Near pairs mark the limits: 255 passes as the last number of an address and 256 does not,
    /// "zoë" passes with a composed letter while "jose" plus a combining accent fails, and "李小龍"
    /// passes but "李" alone does not.
    /// </summary>
    [Theory]
    [InlineData("a@bc.de", true)]
    [InlineData("john.doe@mail.example.com", true)]
    [InlineData("ann_2@my-host.org", true)]
    [InlineData("name@192.168.0.255", true)]
    [InlineData("zoë.ångström@example.org", true)]
    [InlineData("李小龍@example.org", true)]
    [InlineData("١٢@example.org", true)]
    [InlineData("a@bc.DE", true)]
    [InlineData("a@b.de", false)]
    [InlineData("a@bc.travel", false)]
    [InlineData("name@192.168.0.256", false)]
    [InlineData("john..doe@example.com", false)]
    [InlineData(" a@bc.de", false)]
    [InlineData("a@bc.de ", false)]
    [InlineData("a@bc.de\n", false)]
    [InlineData("李@example.org", false)]
    [InlineData("jose\u0301@example.org", false)]
    [InlineData("a\u203Fb@example.org", false)]
    [InlineData("a@bc.\u212Ade", false)]
    [InlineData("ann@", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_whole_text_must_match_with_word_characters_as_letters_digits_and_underscore(string? email, bool accepted)
    {
        Assert.Equal(accepted, MainMenuManager2.validateEmail(email));
    }
}
