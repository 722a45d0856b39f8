/*
 * Covers small static helpers: MD5 digests and text bytes, float comparison, string joining with a
 * pool of constants, and replacing a cancellation source. The pool is shared by its callers, so
 * equal texts come back as one object, while a cancellation source stays in the caller's own
 * variable, passed by ref.
 */
using Utils;

namespace Shell.Tests.foundation;

public sealed class TextUtilsTests
{
    [Fact]
    public void Md5IsThirtyTwoLowerCaseDigitsAndEmptyForNoBytes()
    {
        // RFC 1321's test suite.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", TextUtils.MD5("abc"u8.ToArray()));
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", TextUtils.MD5("a"u8.ToArray()));
        // No bytes give an empty text, not the digest that MD5 defines for empty input.
        Assert.Equal(string.Empty, TextUtils.MD5(Array.Empty<byte>()));
        Assert.Equal(string.Empty, TextUtils.MD5((byte[]?)null));
        // A text is lower-cased first.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", TextUtils.MD5("AbC"));
        Assert.Equal(string.Empty, TextUtils.MD5((string?)null));
        Assert.Equal("中文", TextUtils.GetString(TextUtils.GetBytes("中文")));
        // Each of the two characters takes three bytes in UTF-8.
        Assert.Equal(6, TextUtils.GetBytes("中文").Length);
        Assert.Equal(string.Empty, TextUtils.GetString(null));
        Assert.Empty(TextUtils.GetBytes(null));
    }

    /// <summary>
    /// The tolerance is absolute and works in both directions: a gap of 0.00009 passes at 1 and at
    /// -5 alike, and 0.0002 fails even next to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.00009f, true)]
    [InlineData(1f, 0.99991f, true)]
    [InlineData(1f, 1.0002f, false)]
    [InlineData(-5f, -5.00009f, true)]
    [InlineData(0f, 0.0002f, false)]
    public void ApproximatelyAllowsOneTenThousandth(float lfs, float rhs, bool expected) =>
        Assert.Equal(expected, LocalMathf.Approximately(lfs, rhs));

    [Fact]
    public void BetterStringJoinsInOneBufferAndPoolsConstants()
    {
        Assert.Null(BetterString.Builder());
        Assert.Null(BetterString.Builder(null));
        // A string built at run time is not interned, so the identity check shows that a single
        // part is returned without a copy.
        var one = new string('x', 3);
        Assert.Same(one, BetterString.Builder(one));
        Assert.Equal("ac", BetterString.Builder("a", null, "c"));

        var built = BetterString.ConstBuilder("pooled-", Guid.NewGuid().ToString("N"))!;
        // The prefix "pooled-" is 7 characters long, so these slices are new strings that join to
        // the same text. The pool must match on the joined text, not on the parts.
        Assert.Same(built, BetterString.ConstBuilder(built[..7], built[7..]));
        Assert.Same(BetterString.ConstString(new string('q', 5)), BetterString.ConstString(new string('q', 5)));
        Assert.Null(BetterString.ConstString(null));
    }

    [Fact]
    public void RefreshTokenCancelsTheHeldSourceAndStoresANewOne()
    {
        CancellationTokenSource? source = null;
        var first = TaskUtils.RefreshToken(ref source);
        Assert.NotNull(source);
        Assert.False(first.IsCancellationRequested);

        var held = source;
        // The call cancels the source behind the first token before storing its replacement, so
        // work started with that token learns that it is out of date.
        var second = TaskUtils.RefreshToken(ref source);

        Assert.True(first.IsCancellationRequested);
        Assert.NotSame(held, source);
        Assert.False(second.IsCancellationRequested);
        // The caller owns the last source and has to dispose of it.
        source!.Dispose();
    }
}
