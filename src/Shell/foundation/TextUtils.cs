using System.Text;

/// <summary>UTF-8 conversions and MD5 texts of 32 lower-case hexadecimal digits. Any thread.</summary>
public static class TextUtils
{
    /// <summary>The bytes decoded as UTF-8; "" for none.</summary>
    public static string GetString(byte[]? bytes) => bytes is null ? string.Empty : Encoding.UTF8.GetString(bytes);

    /// <summary>The text encoded as UTF-8; no bytes for none.</summary>
    public static byte[] GetBytes(string? str) => str is null ? [] : Encoding.UTF8.GetBytes(str);

    /// <summary>"" for none or no bytes; otherwise the MD5 digest as 32 lower-case hexadecimal digits.</summary>
    public static string MD5(byte[]? emailBytes) =>
        emailBytes is null || emailBytes.Length == 0 ? string.Empty : Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(emailBytes));

    /// <summary><see cref="MD5(byte[])"/> of the UTF-8 bytes of the lower-cased text; "" for none.</summary>
    public static string MD5(string? stringToHash) =>
        stringToHash is null ? string.Empty : MD5(Encoding.UTF8.GetBytes(stringToHash.ToLower(System.Globalization.CultureInfo.CurrentCulture)));
}
