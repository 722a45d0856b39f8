namespace ChainActionNS;

/// <summary>The chain subsystem's static state in one place, with the hook that resets it between tests.</summary>
internal static class ChainStatics
{
    public static void ResetForTests()
    {
        NoticeManager.ClearAll();
        IOnDisposedExtension.ResetForTests();
        ChainAction.IdGenerator = 0;
    }
}
