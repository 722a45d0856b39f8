/// <summary>The start-up's static state in one place, with the hook that resets it between tests.</summary>
internal static class StartupStatics
{
    public static void ResetForTests()
    {
        GameStart.ResetForTests();
        VersionUpdateMono.ResetForTests();
        ProcessDeepLinkMngr.ResetForTests();
        OtherConfigSo.ResetForTests();
        PlayerPlatform.ResetForTests();
        VersionService.ResetForTests();
        VersionSO.ResetForTests();
    }
}
