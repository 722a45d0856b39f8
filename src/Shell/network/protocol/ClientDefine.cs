using System.Globalization;

/// <summary>The client's version constants.</summary>
public class ClientDefine
{
    public const string LOCAL_PROGRAM_VERSION = "1.0.0";

    public const string LOCAL_SOURCE_VERSION = "1001";

    /// <summary>Never set: absent.</summary>
    public static string? FULLVERSION;

    public static int ProgramVersion = 1;

    public static int MajorVersion = 1;

    public static int MinorVersion = 1;

    /// <summary>The three numbers as "{0}.{1}.{2}".</summary>
    public static string FullVersion =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", ProgramVersion, MajorVersion, MinorVersion);
}
