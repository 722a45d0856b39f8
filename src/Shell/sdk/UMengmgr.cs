using Engine.Core;

/// <summary>An older statistics bridge; nothing calls it and the scripts cannot reach it. Main thread.</summary>
internal class UMengmgr : AndroidClass
{
    private static bool _isInit;

    public static bool IsInit => _isInit;

    /// <summary>Starts the statistics SDK once per process.</summary>
    public static void PreInit()
    {
        if (_isInit || !Engine.Platform.ActivityBridge.IsAndroid)
        {
            return;
        }
        _isInit = true;
        CurrentActivity.Call("UMInit");
    }

    public static void Log(string id, string? value = "")
    {
        if (!Engine.Platform.ActivityBridge.IsAndroid)
        {
            return;
        }
        try
        {
            CurrentActivity.Call("UMLog", id, string.IsNullOrEmpty(value) ? "null" : value);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("报错:" + e.Message);
            throw;
        }
    }

    internal static void ResetForTests() => _isInit = false;
}
