/// <summary>
/// Which phone player the shell stands in for. The desktop build is never the iPhone player, so the Android forms
/// (platform folder "Android", no "I" on the version label) hold; tests switch it on to check the iPhone forms.
/// </summary>
public static class PlayerPlatform
{
    public static bool IsIPhonePlayer { get; set; }

    internal static void ResetForTests() => IsIPhonePlayer = false;
}
