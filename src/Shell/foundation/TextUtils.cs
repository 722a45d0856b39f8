using System.Text;

/// <summary>UTF-8 conversions and MD5 texts of 32 lower-case hexadecimal digits. Any thread.</summary>
public static class TextUtils
{
    public static string GetString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static byte[] GetBytes(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>"" for none or no bytes; otherwise the MD5 digest as 32 lower-case hexadecimal digits.</summary>
    public static string MD5(byte[]? emailBytes) =>
        emailBytes is null || emailBytes.Length == 0 ? string.Empty : Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(emailBytes));

    /// <summary><see cref="MD5(byte[])"/> of the UTF-8 bytes of the lower-cased text; "" for none.</summary>
    public static string MD5(string? stringToHash) =>
        stringToHash is null ? string.Empty : MD5(Encoding.UTF8.GetBytes(stringToHash.ToLower(System.Globalization.CultureInfo.CurrentCulture)));
}
