/*
 * Checks how C# objects live in Lua as userdata: identity, release by the Lua collector, destroyed
 * engine objects, byte strings and protected metatables. Objects enter through SetGlobal or are
 * constructed by the script, and the values returned by DoString are compared with C# ones. Each
 * test gets its own host and VM, with the host created first and disposed last.
 */
using Engine.Core;
using Engine.Lua.Tests.Binding.Probes;
using Engine.Testing;

namespace Engine.Lua.Tests.Binding;

public sealed class ObjectTranslatorTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose()
    {
        _vm.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TheSameObjectGivesTheSameUserdata()
    {
        var widget = new Widget("w") { Child = new Widget("c") };
        _vm.SetGlobal("w", widget);
        // rawequal skips metamethods, so it proves that one and the same userdata comes back; ==
        // alone could be satisfied by an equality metamethod.
        var result = _vm.DoString("return rawequal(w:Self(), w), rawequal(w.Child, w.Child), w == w:Self(), w ~= w.Child, tostring(w):find('Widget') ~= nil");
        Assert.Equal(new object?[] { true, true, true, true, true }, result);
    }

    [Fact]
    public void ValueTypesCompareByValue()
    {
        // Each V(...) call makes its own userdata, so == must compare the contents while rawequal
        // stays false.
        var result = _vm.DoString("local V = CS.System.Numerics.Vector2 return V(1, 2) == V(1, 2), V(1, 2) == V(2, 1), rawequal(V(1, 2), V(1, 2))");
        Assert.Equal(new object?[] { true, false, false }, result);
    }

    [Fact]
    public void UserdataReleaseTheirObjectsWhenCollected()
    {
        // The baseline is taken first because the VM may already hold objects; only growth
        // matters.
        var before = _vm.Translator.HeldObjectCount;
        _vm.DoString("for i = 1, 500 do local w = P.Widget('x') end");
        _vm.CollectGarbage();
        // The 500 dropped widgets must be gone, with a margin of two for stray references. The
        // kept global below checks the opposite case, that a reachable object survives.
        Assert.InRange(_vm.Translator.HeldObjectCount, before, before + 2);
        _vm.DoString("keep = P.Widget('kept')");
        _vm.CollectGarbage();
        Assert.Equal("kept", _vm.DoString("return keep.Name")[0]);
    }

    [Fact]
    public void ObjectsPushedAfterACollectionStayUsable()
    {
        var widget = new Widget("w");
        _vm.SetGlobal("w", widget);
        _vm.DoString("w = nil");
        _vm.CollectGarbage();
        // The first userdata may already be collected here, so the same C# object must get a
        // working one again. The collection that follows checks that this new userdata is not
        // released along with the old.
        _vm.SetGlobal("w", widget);
        _vm.CollectGarbage();
        Assert.Equal("w", _vm.DoString("return w.Name")[0]);
    }

    [Fact]
    public void DestroyedEngineObjectsReachLuaAsNil()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        _vm.SetGlobal("parent", parent);
        // The userdata is taken while the child is alive, so held remains a value in Lua after the
        // object is destroyed.
        _vm.DoString("held = parent.Transform:Find('child').SceneObject");
        EngineObject.DestroyImmediate(child);
        // Three cases differ: a fresh lookup gives nil, IsAlive and tostring still work on the old
        // userdata, and reading Name raises. The pcall comes last so that its message lands in
        // result[4].
        var result = _vm.DoString("return parent.Transform:Find('child'), held:IsAlive(), tostring(held), pcall(function() return held.Name end)");
        Assert.Null(result[0]);
        Assert.Equal(false, result[1]);
        Assert.Contains("[destroyed]", (string)result[2]!);
        Assert.Equal(false, result[3]);
        Assert.Contains("was destroyed", (string)result[4]!);
        _vm.SetGlobal("gone", child);
        Assert.Equal(true, _vm.DoString("return gone == nil")[0]);
    }

    [Fact]
    public void EngineTypesAreReachable()
    {
        var result = _vm.DoString(@"
            local go = CS.Engine.Core.SceneObject('ui', true)
            local rt = go.RectTransform
            rt.SizeDelta = CS.System.Numerics.Vector2(100, 50)
            go:SetActive(false)
            go.Transform.LocalPosition = CS.System.Numerics.Vector3(1, 2, 3)
            return go.Name, go.ActiveSelf, rt.SizeDelta.X, go.Transform.LocalPosition.Z, go:IsAlive(), CS.Engine.Core.Time.FrameCount, rt:GetWorldCorners().Length");
        // C# floats arrive as double and integers as long, so the expected literals need exactly
        // those types.
        Assert.Equal(new object?[] { "ui", false, 100.0, 3.0, true, 0L, 4L }, result);
    }

    [Fact]
    public void BytesCrossAsStringsBothWays()
    {
        _vm.SetGlobal("blob", new byte[] { 0, 1, 255 });
        // Echo reverses its input, so this comparison covers the bytes of both the argument and
        // the result, including zero and 255.
        var result = _vm.DoString("local w = P.Widget() return type(blob), #blob, w:Length('a\\0b\\0\\255'), w:Echo('\\1\\0\\255') == '\\255\\0\\1'");
        Assert.Equal(new object?[] { "string", 3L, 5L, true }, result);
        _vm.DoString("P.Widget.LastBytes = '\\0\\128\\255'");
        Assert.Equal(new byte[] { 0, 128, 255 }, Widget.LastBytes);
    }

    [Fact]
    public void MetatablesAreProtected()
    {
        // getmetatable returns a protecting string instead of the table, and setmetatable raises;
        // only the first three results are compared, which leaves out the error text.
        var result = _vm.DoString("local w = P.Widget() return getmetatable(w), getmetatable(P.Widget), pcall(setmetatable, P.Widget, {})");
        Assert.Equal(new object?[] { "script object", "script type", false }, result[..3]);
    }
}
