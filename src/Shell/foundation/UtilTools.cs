using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;

/// <summary>
/// Static helpers the scripts call directly: MD5 texts, Unix time, the script marker test, the frame rate and the
/// resident identity number check. Main thread (SetFPS changes the engine's frame rate).
/// </summary>
public static partial class UtilTools
{
    private static readonly byte[] Marker = "KeLvan"u8.ToArray();

    // Slot n holds the region whose numbers start with the two digits n; the name only marks the slot as filled.
    private static readonly string?[] Regions = BuildRegions();

    /// <summary>
    /// MD5 of the bytes; each digest byte in lower-case hexadecimal without a leading zero, so 16 to 32 characters.
    /// Scripts compare against this historic form, so it is kept.
    /// </summary>
    public static string GetFileMD5(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = new StringBuilder(32);
        foreach (var b in MD5.HashData(data))
        {
            text.Append(b.ToString("x", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>MD5 of the text's bytes in <paramref name="encode"/> (UTF-8 when none); 32 lower-case hex digits.</summary>
    public static string GetStringMD5(string input, Encoding? encode = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        // GetBytes never writes a byte-order mark, whatever the encoding's preamble.
        var bytes = (encode ?? Encoding.UTF8).GetBytes(input);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    /// <summary>Seconds since the Unix epoch, with fraction.</summary>
    public static double GetCurrentTime()
    {
        // From UTC, not from local times: the local offsets of 1970 and of now differ across daylight saving.
        return (WallClock.UtcNow - DateTimeOffset.UnixEpoch).TotalSeconds;
    }

    /// <summary>Whole seconds since the Unix epoch (<see cref="GetCurrentTime"/> truncated).</summary>
    public static int GetClientTime() => (int)GetCurrentTime();

    /// <summary>The same as <see cref="GetClientTime"/>: the device clock; no server is asked.</summary>
    public static int GetServerTime() => GetClientTime();

    /// <summary>
    /// The local date-time (in <see cref="WallClock.LocalZone"/>) of the instant <paramref name="timestamp"/>
    /// seconds after the Unix epoch; its kind is unspecified, as for <see cref="WallClock.LocalNow"/>.
    /// </summary>
    public static DateTime TimeStampToDateTime(uint timestamp)
    {
        var instant = DateTimeOffset.UnixEpoch.AddSeconds(timestamp);
        // The offset of that instant, not of the epoch, so dates inside daylight saving come out right.
        return TimeZoneInfo.ConvertTime(instant, WallClock.LocalZone).DateTime;
    }

    /// <summary>True when the array has at least 12 bytes and starts with the ASCII marker "KeLvan".</summary>
    public static bool ArrayHeadIsKeLvan(byte[] array) =>
        array is not null && array.Length >= 12 && array.AsSpan(0, Marker.Length).SequenceEqual(Marker);

    /// <summary>Sets the engine's target frame rate to 60 for <see cref="FPSLevel.Normal"/> and <see cref="FPSLevel.OnlyUI"/>; other values change nothing.</summary>
    public static void SetFPS(FPSLevel level)
    {
        if (level is FPSLevel.Normal or FPSLevel.OnlyUI)
        {
            Application.TargetFrameRate = 60;
        }
    }

    /// <summary>
    /// True for a valid 18-character resident identity number: 17 ASCII digits and a digit or X/x check character,
    /// a known region, a real calendar date of birth (not compared with today) and an ISO 7064 MOD 11-2 checksum.
    /// </summary>
    public static bool CheckCidInfo(string cid)
    {
        if (cid is null || !CidPattern().IsMatch(cid))
        {
            return false;
        }
        var text = cid.ToLowerInvariant().Replace('x', 'a');
        var region = (text[0] - '0') * 10 + (text[1] - '0');
        if (region >= Regions.Length || Regions[region] is null)
        {
            return false;
        }
        if (!IsDate(Digits(text, 6, 4), Digits(text, 10, 2), Digits(text, 12, 2)))
        {
            return false;
        }
        var sum = 0;
        for (var i = 0; i < 18; i++)
        {
            var weight = (1 << (17 - i)) % 11;
            // Read as a hexadecimal digit: the check letter became "a", which is 10.
            var value = text[i] == 'a' ? 10 : text[i] - '0';
            sum += weight * value;
        }
        return sum % 11 == 1;
    }

    // [0-9] rather than \d: \d also matches non-ASCII digits. \z rather than $: $ also matches before a final newline.
    [GeneratedRegex(@"^[0-9]{17}([0-9]|x|X)\z")]
    private static partial Regex CidPattern();

    private static int Digits(string text, int start, int length) =>
        int.Parse(text.AsSpan(start, length), NumberStyles.None, CultureInfo.InvariantCulture);

    private static bool IsDate(int year, int month, int day) =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    private static string?[] BuildRegions()
    {
        var regions = new string?[92];
        regions[11] = "北京";
        regions[12] = "天津";
        regions[13] = "河北";
        regions[14] = "山西";
        regions[15] = "内蒙古";
        regions[21] = "辽宁";
        regions[22] = "吉林";
        regions[23] = "黑龙江";
        regions[31] = "上海";
        regions[32] = "江苏";
        regions[33] = "浙江";
        regions[34] = "安徽";
        regions[35] = "福建";
        regions[36] = "江西";
        regions[37] = "山东";
        regions[41] = "河南";
        regions[42] = "湖北";
        regions[43] = "湖南";
        regions[44] = "广东";
        regions[45] = "广西";
        regions[46] = "海南";
        regions[50] = "重庆";
        regions[51] = "四川";
        regions[52] = "贵州";
        regions[53] = "云南";
        regions[54] = "西藏";
        regions[61] = "陕西";
        regions[62] = "甘肃";
        regions[63] = "青海";
        regions[64] = "宁夏";
        regions[65] = "新疆";
        regions[71] = "台湾";
        regions[81] = "香港";
        regions[82] = "澳门";
        regions[91] = "国外";
        return regions;
    }
}
