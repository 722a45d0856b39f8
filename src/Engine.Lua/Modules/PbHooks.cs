using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// The script functions the codec calls per message: decode hooks (<c>pb.hook</c>) on a decoded table, encode hooks
/// (<c>pb.encode_hook</c>) on a value about to be encoded, and the defaults tables (<c>pb.defaults</c>) that
/// use_default_metatable sets as metatables. A hook runs under pcall; its error fails the encode or decode.
/// </summary>
internal static class PbHooks
{
    /// <summary>
    /// Calls the hook of <paramref name="plan"/>'s type, if any, with the value at <paramref name="idx"/>; a result
    /// other than nil takes the value's place.
    /// </summary>
    public static void Run(IntPtr l, Dictionary<string, int> hooks, PbMessagePlan plan, int idx)
    {
        if (!hooks.TryGetValue(plan.FullName, out var reference))
        {
            return;
        }
        var s = LuaState.FromIntPtr(l);
        if (!s.CheckStack(3))
        {
            throw new InvalidOperationException("out of Lua stack space");
        }
        s.RawGetInteger(LuaRegistry.Index, reference);
        s.PushCopy(idx);
        if (s.PCall(1, 1, 0) != LuaStatus.OK)
        {
            var message = s.Type(-1) == LuaType.String ? s.ToString(-1, false) : "(error object is not a string)";
            s.Pop(1);
            throw new PbHookException($"hook of '{plan.FullName}': {message}");
        }
        if (s.Type(-1) == LuaType.Nil)
        {
            s.Pop(1);
        }
        else
        {
            s.Replace(idx);
        }
    }

    /// <summary>Sets the defaults table of <paramref name="plan"/>'s type (made on first use) as the metatable of the table at <paramref name="idx"/>.</summary>
    public static void SetDefaultsMetatable(IntPtr l, int namesIdx, PbState state, PbMessagePlan plan, int idx)
    {
        PushDefaults(l, namesIdx, state, plan);
        var s = LuaState.FromIntPtr(l);
        if (s.Type(-1) == LuaType.Table)
        {
            s.SetMetaTable(idx);
        }
        else
        {
            s.Pop(1);
        }
    }

    /// <summary>Pushes the defaults table of the type: the one a script set, else one made now (its own __index) and kept.</summary>
    public static void PushDefaults(IntPtr l, int namesIdx, PbState state, PbMessagePlan plan)
    {
        var s = LuaState.FromIntPtr(l);
        if (state.DefaultsRefs.TryGetValue(plan.FullName, out var reference))
        {
            s.RawGetInteger(LuaRegistry.Index, reference);
            return;
        }
        PbDecoder.PushDefaults(l, namesIdx, state, plan);
        s.PushString("__index");
        s.PushCopy(-2);
        s.RawSet(-3);
        s.PushCopy(-1);
        state.DefaultsRefs[plan.FullName] = s.Ref(LuaRegistry.Index);
    }

    /// <summary>Sets (a table) or drops (nil) the hook or defaults table at <paramref name="valueIdx"/>; pushes the previous one or nil.</summary>
    public static void Swap(LuaState s, Dictionary<string, int> refs, string fullName, int valueIdx)
    {
        if (refs.Remove(fullName, out var old))
        {
            s.RawGetInteger(LuaRegistry.Index, old);
            s.Unref(LuaRegistry.Index, old);
        }
        else
        {
            s.PushNil();
        }
        if (s.Type(valueIdx) is not (LuaType.Nil or LuaType.None))
        {
            s.PushCopy(valueIdx);
            refs[fullName] = s.Ref(LuaRegistry.Index);
        }
    }
}
