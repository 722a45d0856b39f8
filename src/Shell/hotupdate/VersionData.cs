using System.Globalization;

/// <summary>
/// A content version "1.Major.Minor": the first part is always 1. Instances are shared by reference; <see cref="Parse"/>
/// is lenient and gives the one <see cref="Empty"/> instance for text it cannot use. Any thread.
/// </summary>
public class VersionData
{
    /// <summary>The first part of every version.</summary>
    public const int Program = 1;

    /// <summary>Version 1.0.0, the result of <see cref="Parse"/> for text without three parts. Never stored as the current version.</summary>
    public static readonly VersionData Empty = new(0, 0);

    public int Major;
    public int Minor;

    public VersionData(int major, int minor)
    {
        Major = major;
        Minor = minor;
    }

    /// <summary>False for every version, <see cref="Empty"/> included.</summary>
    public bool IsEmpty => false;

    /// <summary>
    /// Splits at every "." and reads pieces 2 and 3 as the major and minor numbers (white space and a sign allowed; a
    /// piece that is not a 32-bit integer reads as 0). Piece 1 and pieces after the third are ignored. Missing or
    /// empty text, or fewer than three pieces, give <see cref="Empty"/>.
    /// </summary>
    public static VersionData Parse(string? versionString)
    {
        if (string.IsNullOrEmpty(versionString))
        {
            return Empty;
        }
        var pieces = versionString.Split('.');
        if (pieces.Length < 3)
        {
            return Empty;
        }
        return new VersionData(ReadPiece(pieces[1]), ReadPiece(pieces[2]));
    }

    /// <summary>Writes <see cref="Parse"/>'s result into <paramref name="result"/> and returns true, for every input.</summary>
    public static bool TryParse(string? versionString, out VersionData result)
    {
        result = Parse(versionString);
        return true;
    }

    /// <summary>-1, 0 or 1 by <see cref="Major"/>, then <see cref="Minor"/>. Throws for a missing <paramref name="other"/>.</summary>
    public int CompareTo(VersionData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var major = Major.CompareTo(other.Major);
        return Math.Sign(major != 0 ? major : Minor.CompareTo(other.Minor));
    }

    public bool Equals(VersionData? other) => other is not null && Major == other.Major && Minor == other.Minor;

    public override bool Equals(object? obj) => obj is VersionData other && Equals(other);

    public override int GetHashCode() => unchecked((((17 * 31) + Program) * 31 + Major) * 31 + Minor);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", Program, Major, Minor);

    public static bool operator ==(VersionData? left, VersionData? right) =>
        left is null ? right is null : ReferenceEquals(left, right) || left.Equals(right);

    public static bool operator !=(VersionData? left, VersionData? right) => !(left == right);

    public static bool operator <(VersionData? left, VersionData? right) => left is not null && left.CompareTo(right!) < 0;

    public static bool operator >(VersionData? left, VersionData? right) => left is not null && left.CompareTo(right!) > 0;

    public static bool operator <=(VersionData? left, VersionData? right) => left is null || left.CompareTo(right!) <= 0;

    public static bool operator >=(VersionData? left, VersionData? right) => left is null || left.CompareTo(right!) >= 0;

    /// <summary>True when the text has three pieces of which the second and third are 32-bit integers: what <see cref="ToString"/> writes.</summary>
    internal static bool IsWellFormed(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        var pieces = text.Split('.');
        return pieces.Length >= 3 && TryReadPiece(pieces[1], out _) && TryReadPiece(pieces[2], out _);
    }

    private static int ReadPiece(string piece) => TryReadPiece(piece, out var value) ? value : 0;

    private static bool TryReadPiece(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
