/*
 * Pins the order and timing of behaviour callbacks from waking to destruction. Probes write
 * entries such as "a.Awake" into a shared journal list, and the tests compare that list with the
 * expected sequence. TestHost advances whole frames, while SetActive and DestroyImmediate act
 * between them without a step. The usual pattern is to deactivate an object, add the probe, and
 * activate it again, so that the journal is attached before the first callback fires.
 */
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty and
    /// entries from one test can't reach another.
    /// </summary>
    private readonly List<string> _journal = new();

    public void Dispose() => _t.Dispose();

    private Probe AddProbe(SceneObject obj, string label = "")
    {
        // The journal must be set before Awake runs, so probes are added to inactive objects or read afterwards.
        var probe = obj.AddComponent<Probe>();
        probe.Journal = _journal;
        probe.Label = label;
        return probe;
    }

    [Fact]
    public void AddComponent_on_an_active_object_wakes_and_enables_at_once_and_starts_next_frame()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        AddProbe(obj);
        Assert.Empty(_journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);

        _t.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, _journal);
    }

    [Fact]
    public void Every_awake_in_a_tree_runs_before_any_start_and_parents_wake_first()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        // The child is never deactivated itself; its inactive parent alone holds back its
        // callbacks until the root is activated.
        child.Transform.SetParent(root.Transform, false);
        AddProbe(root);
        AddProbe(child);

        root.SetActive(true);
        _t.Step();

        // "LateUpdate" also ends in "Update", so this one suffix test drops both per-frame entries
        // and leaves only the wake and start order.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start" },
            _journal.Where(e => !e.EndsWith("Update", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_waits_for_its_first_activation()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var probe = AddProbe(child);

        // Two frames pass to show that stepping alone doesn't wake the probe; only the activation
        // of the parent below does.
        _t.StepFrames(2);
        Assert.Empty(_journal);
        Assert.False(probe.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, _journal);
    }

    [Fact]
    public void Disabling_before_the_first_frame_defers_start_until_enabled_again()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = AddProbe(obj);
        obj.SetActive(true);
        // Awake and OnEnable have already run here, but Start is still waiting for the first
        // frame. Disabling now must hold it back, not cancel it.
        probe.Enabled = false;
        _t.StepFrames(2);
        Assert.DoesNotContain("a.Start", _journal);

        probe.Enabled = true;
        _t.Step();
        Assert.Contains("a.Start", _journal);
        // The probe was enabled twice, yet it may wake only once.
        Assert.Single(_journal, e => e == "a.Awake");
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_disable_comes_before_destroy()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = AddProbe(obj);
        obj.SetActive(true);
        _t.Step();
        // Drops the entries from waking and from the first frame, so the list compared at the end
        // covers only the frame of the destroy.
        _journal.Clear();

        EngineObject.Destroy(obj);
        // Destroy only queues the object, so it and its component count as alive until the next
        // step ends.
        Assert.True(obj.IsAlive());
        Assert.True(probe.IsAlive());

        _t.Step();
        Assert.False(obj.IsAlive());
        Assert.False(probe.IsAlive());
        // Still updated in the frame of the destroy, then gone.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, _journal);
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_tree_before_destroying_it()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        AddProbe(root);
        var childProbe = AddProbe(child);
        root.SetActive(true);

        // No frame has run, so the journal holds exactly four entries: Awake and OnEnable for the
        // root, then for the child. Skip(4) below passes over those and leaves only the teardown.
        EngineObject.DestroyImmediate(root);

        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy" },
            _journal.Skip(4).ToArray());
        Assert.False(child.IsAlive());
        Assert.False(childProbe.IsAlive());
        Assert.DoesNotContain(root, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_behaviour_that_never_woke_gets_no_destroy_callback()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = AddProbe(obj);
        // The object was inactive from before the probe was added, so Awake never ran and there is
        // nothing to pair with OnDisable or OnDestroy. The probe must still end up dead.
        EngineObject.DestroyImmediate(obj);
        Assert.Empty(_journal);
        Assert.False(probe.IsAlive());
    }

    [Fact]
    public void A_behaviour_is_still_alive_inside_its_own_destroy_callback()
    {
        var obj = new SceneObject("a");
        // Starts as false, so the final check passes only if the callback really ran and saw a
        // live behaviour.
        var alive = false;
        var probe = obj.AddComponent<AliveInDestroy>();
        // The object is active, so the component woke inside AddComponent. Setting Report
        // afterwards is still in time, because only OnDestroy uses it.
        probe.Report = v => alive = v;
        EngineObject.DestroyImmediate(probe);
        Assert.True(alive);
        Assert.False(probe.IsAlive());
        // Destroying a component leaves its object alive and only removes the component from
        // lookups.
        Assert.True(obj.IsAlive());
        Assert.Null(obj.GetComponent<AliveInDestroy>());
    }

    [Fact]
    public void None_rule_holds_for_null_destroyed_and_pending_objects()
    {
        SceneObject? missing = null;
        // Calling this on a null reference works because IsAlive is an extension method, which
        // receives the null as an argument.
        Assert.False(missing.IsAlive());
        var obj = new SceneObject("a");
        EngineObject.Destroy(obj);
        Assert.True(obj.IsAlive());
        _t.Step();
        Assert.False(obj.IsAlive());
        // Destroying what is already gone is ignored.
        EngineObject.Destroy(obj);
        EngineObject.DestroyImmediate(obj);
        _t.Step();
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_other_behaviours_still_update()
    {
        var bad = new SceneObject("bad");
        bad.SetActive(false);
        // Throws on each update. Two frames must give two logged exceptions, so a failing
        // behaviour keeps being updated and isn't switched off after the first error.
        AddProbe(bad).OnUpdateDo = _ => throw new InvalidOperationException("boom");
        bad.SetActive(true);
        var good = new SceneObject("good");
        good.SetActive(false);
        AddProbe(good);
        good.SetActive(true);

        _t.StepFrames(2);

        Assert.Equal(2, _journal.Count(e => e == "good.Update"));
        Assert.Equal(2, _t.Console.Entries.Count(e => e.Type == LogType.Exception && e.Message.Contains("boom")));
    }

    [Fact]
    public void A_behaviour_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var host = new SceneObject("host");
        host.SetActive(false);
        var spawned = false;
        AddProbe(host).OnUpdateDo = _ =>
        {
            // Without this guard the host would spawn another "late" object in each frame it
            // updates.
            if (spawned)
            {
                return;
            }
            spawned = true;
            var late = new SceneObject("late");
            late.SetActive(false);
            AddProbe(late);
            late.SetActive(true);
        };
        host.SetActive(true);

        // The new object wakes during this step, but its Start and Update must wait for the
        // following one.
        _t.Step();
        Assert.DoesNotContain("late.Start", _journal);
        Assert.DoesNotContain("late.Update", _journal);
        _t.Step();
        Assert.Contains("late.Start", _journal);
        Assert.Contains("late.Update", _journal);
    }

    [Fact]
    public void SetActive_false_from_awake_stops_the_enable()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = AddProbe(obj);
        // Awake turns off its own object while the activation is still in progress. The journal
        // then holds neither OnEnable nor OnDisable, since the behaviour never became enabled.
        probe.OnAwakeDo = p => p.SceneObject.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "a.Awake" }, _journal);
        Assert.False(obj.ActiveInHierarchy);
    }

    private sealed class AliveInDestroy : Behaviour
    {
        public Action<bool>? Report { get; set; }

        protected override void OnDestroy() => Report?.Invoke(this.IsAlive());
    }
}
