/*
 * Tests how LuaComponentMgr hands a scene object's lifecycle on to Lua tables registered under
 * integer ids. Tables made by the script function make append "name.Step" to a global list in the
 * VM, and Log joins that list, so one string comparison covers both which calls were made and
 * their order. Tests that destroy the object step a frame before they read the list.
 */
using Engine.Core;
using Engine.Lua;
using Engine.Testing;

namespace Shell.Tests.Scripting;

public sealed class LuaComponentMgrTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly LuaVm _vm = new(ShellScriptTypes.Create());

    /// <summary>
    /// Lua gives each loop turn its own step variable, so the four closures log four different
    /// names. xunit builds a new instance per test, so the list starts empty.
    /// </summary>
    public LuaComponentMgrTests() =>
        _vm.DoString("""
            log = {}
            function make(name)
              local t = { name = name }
              for _, step in ipairs({ "Awake", "OnEnable", "OnDisable", "OnDestroy" }) do
                t[step] = function(self) log[#log + 1] = self.name .. "." .. step end
              end
              return t
            end
            """);

    public void Dispose()
    {
        _vm.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void Tables_added_before_activation_wake_and_enable_with_the_object_in_insertion_order()
    {
        var go = new SceneObject("Holder");
        go.SetActive(false);
        var mgr = LuaComponentMgr.CreateOrGet(go);
        // Id 2 goes in before id 1, so "b" ahead of "a" can only come from insertion order.
        mgr.AddLuaComponent(2, Table("b"));
        mgr.AddLuaComponent(1, Table("a"));
        Assert.Equal("", Log());

        go.SetActive(true);
        go.SetActive(false);
        EngineObject.Destroy(go);
        _t.Step();

        Assert.Equal("b.Awake a.Awake b.OnEnable a.OnEnable b.OnDisable a.OnDisable b.OnDestroy a.OnDestroy", Log());
        Assert.Null(mgr.GetLuaComponentSelf(1));
    }

    [Fact]
    public void A_table_added_to_an_awake_manager_is_called_at_once()
    {
        var go = new SceneObject("Holder");
        var mgr = LuaComponentMgr.CreateOrGet(go.Transform);
        mgr.AddLuaComponent(1, Table("on"));
        go.SetActive(false);
        mgr.AddLuaComponent(2, Table("off"));

        // "off" joins while the object is inactive but the manager is already awake: it gets Awake
        // and OnEnable, then OnDisable within the same add, ending disabled like the object.
        Assert.Equal("on.Awake on.OnEnable on.OnDisable off.Awake off.OnEnable off.OnDisable", Log());
        Assert.Same(mgr, LuaComponentMgr.CreateOrGet(go));
    }

    [Fact]
    public void Replacing_an_id_releases_the_old_table_without_calling_it_and_keeps_the_place()
    {
        var go = new SceneObject("Holder");
        var mgr = LuaComponentMgr.CreateOrGet(go);
        var old = Table("old");
        var first = mgr.AddLuaComponent(1, old);
        mgr.AddLuaComponent(2, Table("b"));

        var replacement = mgr.AddLuaComponent(1, Table("new"));
        EngineObject.Destroy(go);
        _t.Step();

        // The manager disposes the reference it was given, so the caller must not use a table
        // after replacing its id.
        Assert.True(old.IsDisposed);
        Assert.Null(first.Table);
        Assert.Equal(1, replacement.Id);
        // "old" gets neither OnDisable nor OnDestroy, and "new" is torn down before "b" because it
        // took over the first place.
        Assert.Equal("old.Awake old.OnEnable b.Awake b.OnEnable new.Awake new.OnEnable new.OnDisable b.OnDisable new.OnDestroy b.OnDestroy", Log());
    }

    [Fact]
    public void A_table_without_functions_is_skipped_and_an_unknown_id_gives_none()
    {
        var mgr = LuaComponentMgr.CreateOrGet(new SceneObject("Holder"));
        var empty = (LuaTableRef)_vm.DoString("return {}")[0]!;

        mgr.AddLuaComponent(5, empty);

        // A table without lifecycle functions is still registered and can be fetched.
        Assert.Same(empty, mgr.GetLuaComponentSelf(5));
        Assert.Null(mgr.GetLuaComponentSelf(6));
        Assert.Equal("", Log());
    }

    /// <summary>
    /// The name is pasted into Lua source between single quotes, so it must not contain a quote or
    /// a backslash.
    /// </summary>
    private LuaTableRef Table(string name) => (LuaTableRef)_vm.DoString($"return make('{name}')")[0]!;

    private string Log() => (string)_vm.DoString("return table.concat(log, ' ')")[0]!;
}
