/*
 * Pins down UriText.Escape with pairs of input and expected address, and checks that feeding the
 * result back in leaves it as it is.
 */
namespace Shell.Tests.requests;

public sealed class UriTextTests
{
    /// <summary>
    /// A '%' survives only before two hex digits: %41%2f stays, lower case included, while in %zz%4
    /// neither sign qualifies and both become %25.
    /// </summary>
    [Theory]
    [InlineData("https://h/a b", "https://h/a%20b")]
    [InlineData("https://h/公告", "https://h/%E5%85%AC%E5%91%8A")]
    [InlineData("https://h/%41%2f", "https://h/%41%2f")]
    [InlineData("https://h/100%", "https://h/100%25")]
    [InlineData("https://h/%zz%4", "https://h/%25zz%254")]
    [InlineData("https://u@h:1/p;x?a=[1]&b=$(c)*+,'!#f~", "https://u@h:1/p;x?a=[1]&b=$(c)*+,'!#f~")]
    [InlineData("https://h/{x}|\\^`\"<>", "https://h/%7Bx%7D%7C%5C%5E%60%22%3C%3E")]
    public void Only_what_may_not_stand_in_an_address_is_escaped_and_valid_escapes_stay(string text, string escaped)
    {
        Assert.Equal(escaped, UriText.Escape(text));
        // Escaping twice changes nothing more.
        Assert.Equal(escaped, UriText.Escape(escaped));
    }
}
