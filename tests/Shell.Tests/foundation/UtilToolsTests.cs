/*
 * Checks static helpers for MD5 text, a byte-header test, the frame rate, Unix time and the
 * validation of 18-character identity numbers. The time tests put a FixedWallClock with a chosen
 * instant and the Berlin zone into WallClock.Source, and the frame-rate test writes
 * Application.TargetFrameRate. Both are static, so Dispose resets them after each test.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Shell.Tests.foundation;

public sealed class UtilToolsTests : IDisposable
{
    /// <summary>
    /// The lookup throws if the machine has no data for this zone id, and then no test of the class
    /// can run.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    public void Dispose()
    {
        WallClock.Reset();
        Application.Reset();
    }

    [Theory]
    [InlineData("abc", "90150983cd24fb0d6963f7d28e17f72")]
    [InlineData("", "d41d8cd98f0b24e980998ecf8427e")]
    public void GetFileMD5WritesEachByteWithoutALeadingZero(string ascii, string expected)
    {
        // A byte below 16 gives one digit: the hash of abc starts 90 01 50, written here as 90150,
        // so the text has 31 characters where GetStringMD5 gives 32.
        Assert.Equal(expected, UtilTools.GetFileMD5(Encoding.ASCII.GetBytes(ascii)));
    }

    [Fact]
    public void GetStringMD5WritesTwoDigitsPerByteOfTheUtf8Text()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UtilTools.GetStringMD5("abc"));
        Assert.Equal("a7bac2239fcdcb3a067903d8077c4a07", UtilTools.GetStringMD5("中文"));
        // No byte-order mark even from an encoding that has a preamble.
        Assert.Equal("a7bac2239fcdcb3a067903d8077c4a07", UtilTools.GetStringMD5("中文", new UTF8Encoding(true)));
    }

    [Fact]
    public void GetStringMD5UsesTheGivenEncoding()
    {
        // Encoding.Unicode is UTF-16, so the same two characters become other bytes and hash
        // differently from the UTF-8 default.
        Assert.Equal("73c6c8cd2f94355ef015e5265d5e65b1", UtilTools.GetStringMD5("中文", Encoding.Unicode));
    }

    [Theory]
    [InlineData("KeLvan12345", false)]
    [InlineData("KeLvan123456", true)]
    [InlineData("KeLvan-a-longer-script-body", true)]
    [InlineData("KeLvaN123456", false)]
    [InlineData("xKeLvan123456", false)]
    [InlineData("", false)]
    public void ArrayHeadIsKeLvanNeedsTheMarkerAndTwelveBytes(string ascii, bool expected)
    {
        // The marker must stand at the very start and match in case. Eleven bytes are too few even
        // with the right marker; twelve or more pass.
        Assert.Equal(expected, UtilTools.ArrayHeadIsKeLvan(Encoding.ASCII.GetBytes(ascii)));
    }

    [Fact]
    public void ArrayHeadIsKeLvanOfNoArrayIsFalse()
    {
        Assert.False(UtilTools.ArrayHeadIsKeLvan(null!));
    }

    [Theory]
    [InlineData(FPSLevel.Normal, 60)]
    [InlineData(FPSLevel.OnlyUI, 60)]
    [InlineData((FPSLevel)2, 30)]
    [InlineData((FPSLevel)(-1), 30)]
    public void SetFPSSetsSixtyForTheKnownLevelsOnly(FPSLevel level, int expected)
    {
        // Starts at a value other than 60, so that a level which leaves the rate untouched can be
        // told from one that sets it.
        Application.TargetFrameRate = 30;

        UtilTools.SetFPS(level);

        Assert.Equal(expected, Application.TargetFrameRate);
    }

    [Theory]
    // Inside daylight saving (UTC+2, while 1970 began at UTC+1): offsets of now and of the epoch differ.
    [InlineData("2024-07-01T12:00:00.75Z", 1719835200.75)]
    // Outside daylight saving: the two offsets agree.
    [InlineData("2024-01-15T00:00:00Z", 1705276800.0)]
    [InlineData("1970-01-01T00:00:00Z", 0.0)]
    public void UnixTimeIsTheSameWhateverTheLocalOffset(string utc, double expected)
    {
        WallClock.Source = new FixedWallClock(DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture), Berlin);

        Assert.Equal(expected, UtilTools.GetCurrentTime());
        // The fraction is cut off: 1719835200.75 becomes 1719835200.
        Assert.Equal((int)Math.Truncate(expected), UtilTools.GetClientTime());
        Assert.Equal(UtilTools.GetClientTime(), UtilTools.GetServerTime());
    }

    [Theory]
    [InlineData(0u, "1970-01-01 01:00:00")]
    [InlineData(1705276800u, "2024-01-15 01:00:00")]
    [InlineData(1719835200u, "2024-07-01 14:00:00")]
    [InlineData(uint.MaxValue, "2106-02-07 07:28:15")]
    public void TimeStampToDateTimeGivesTheLocalTimeOfThatInstant(uint timestamp, string expected)
    {
        // The clock stands at the epoch in all rows, so the offset must come from the timestamp's
        // own date: 1719835200 is 12:00 UTC and gives 14:00 in summer time. The uint.MaxValue row
        // fails if the value passes through a signed 32-bit integer.
        WallClock.Source = new FixedWallClock(DateTimeOffset.UnixEpoch, Berlin);

        var local = UtilTools.TimeStampToDateTime(timestamp);

        Assert.Equal(expected, local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("510107200002294564", true)]
    [InlineData("11010519491231002X", true)]
    [InlineData("11010519491231002x", true)]
    // Wrong check character, letter inside, letter first, 17 and 19 characters, a final newline.
    [InlineData("110105194912310021", false)]
    [InlineData("1101051949123100AX", false)]
    [InlineData("X10105194912310020", false)]
    [InlineData("11010519491231002", false)]
    [InlineData("11010519491231002X0", false)]
    [InlineData("11010519491231002X\n", false)]
    // Regions 92, 99 and the empty slot 16 (each with a right checksum), then the filled slot 91.
    [InlineData("920105194912310020", false)]
    [InlineData("990105194912310023", false)]
    [InlineData("160105194912310029", false)]
    [InlineData("910105194912310029", true)]
    // February 30, month 13 and year 0 (each with a right checksum); February 29 of 2000 is above.
    [InlineData("110105202402300013", false)]
    [InlineData("110105194913010029", false)]
    [InlineData("110105000012310026", false)]
    // Arabic-Indic and full-width digits of the right values: digits, but not ASCII ones.
    [InlineData("51010720000229456\u0664", false)]
    [InlineData("\uFF15\uFF110107200002294564", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CheckCidInfoChecksPatternRegionDateAndChecksum(string? cid, bool expected)
    {
        // Null must give false, not an exception. In a .NET pattern, $ also matches before a final
        // newline and \d accepts other scripts' digits; the newline and non-ASCII rows guard
        // against both.
        Assert.Equal(expected, UtilTools.CheckCidInfo(cid!));
    }
}
