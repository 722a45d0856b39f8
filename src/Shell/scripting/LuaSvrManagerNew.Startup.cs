using Engine.Core;
using Engine.Lua;

public partial class LuaSvrManagerNew
{
    /// <summary>Creates the interpreter, installs the loader and the native modules, then runs the scripts' start-up.</summary>
    public void InitInternal()
    {
        _luaEnv = new LuaVm(ShellScriptTypes.Create()) { CallTimeLimit = CallTimeLimit };
        LLog.LogGreen("LuaEnv初始化");
        _luaEnv.SetLoader(LoaderHandler);
        foreach (var name in NativeModules)
        {
            _luaEnv.AddBuiltinModule(name);
        }
        LLog.LogGreen("LuaEnv初始化完成");
        svrInitComplete();
    }

    /// <summary>The scripts' start-up calls in their fixed order; a missing mandatory global ends it there.</summary>
    public void svrInitComplete()
    {
        var vm = _luaEnv;
        if (vm is null)
        {
            LLog.LogRed("初始化失败！");
            return;
        }
        LLog.LogGreen("开始执行lua脚本");
        _luaLoaded = false;
        DoString(EntryScript);
        LLog.LogGreen("make.lua脚本加载完成");
        var settings = SDKConfigSO.GetSO();
        using (var special = vm.GetFunction("SpecialVersion"))
        {
            Required(special, "SpecialVersion").Invoke((long)settings.specialVersion);
        }
        using var main = vm.GetFunction("main");
        HandleProto();
        LLog.LogGreen("执行main函数");
        Required(main, "main").Invoke();
        _funcLuaLoop = vm.GetFunction("LuaLoop");
        _loginEnterFunc = vm.GetFunction("LoginEnter");
        _onApplicationFocus = vm.GetFunction("OnApplicationFocus");
        _onApplicationPause = vm.GetFunction("OnApplicationPause");
        using (var platform = vm.GetFunction("Platform"))
        {
            Required(platform, "Platform").Invoke(1L);
        }
        using (var runMode = vm.GetFunction("RunMode"))
        {
            // The URL mode, not the resource run mode.
            Required(runMode, "RunMode").Invoke((long)settings.mode);
        }
        LLog.LogGreen("lua消息初始化");
        LLog.LogGreen("------------------------------Lua脚步加载完成------------------------------------");
    }

    /// <summary>Hands the three message schemas to "RegisterProto", skipping (and logging) the missing ones.</summary>
    public void HandleProto()
    {
        using var register = _luaEnv!.GetFunction("RegisterProto");
        foreach (var name in ProtoFiles)
        {
            var data = Resources().LoadRawFileBytes(ResDefine.ProtoAssetFolder + "/" + name);
            if (data is null)
            {
                EngineConsole.LogError("尝试加载失败。 确认路径是否正确？：" + name);
                continue;
            }
            Required(register, "RegisterProto").Call(data, name);
        }
        _luaLoaded = true;
    }

    /// <summary>Runs the entry script by requiring it from the scripts' folder.</summary>
    public void DoString(string name) => _luaEnv!.DoString("require 'luaScripts/" + name + "'", "chunk");

    /// <summary>The bytes of the script module <paramref name="name"/> ("Assets/" + name, both layers removed), or none.</summary>
    public byte[]? LoaderHandler(string name)
    {
        // The native module serves it; the package is never read for it.
        if (name == "pb")
        {
            return null;
        }
        try
        {
            var path = "Assets/" + name;
            var data = Resources().LoadRawFileBytes(path);
            if (data is null)
            {
                EngineConsole.LogError("尝试加载失败。 确认路径是否正确？：" + path);
                return null;
            }
            return getEncryptBytes(data);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("尝试加载失败。 报错内容如下：");
            EngineConsole.LogError(e.Message);
            throw;
        }
    }

    /// <summary>Removes the script marker layer when the bytes carry it; otherwise gives them unchanged.</summary>
    public byte[] getEncryptBytes(byte[] data) =>
        UtilTools.ArrayHeadIsKeLvan(data) ? new CMyEncryptFile().Decrypt(data, data.Length) ?? data : data;

    private static ResManager Resources() =>
        ResManager.Instance ?? throw new InvalidOperationException("the resource manager is gone (the application has quit)");
}
