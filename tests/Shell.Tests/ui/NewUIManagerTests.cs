/*
 * Exercises NewUIManager by driving frames by hand: whatever happens between two T.Step calls
 * belongs to one frame, so a test can tell immediate effects from deferred ones. Each test starts
 * with Open, then follows a window from ShowWindow, which hands back a record, through its
 * template load to an instance under the root of its layer. The assertions read the manager's own
 * state: _windowDict holds records by name, _resDict the load handles, _showingList the stacking
 * order. Sorting is deferred, so SetDirty and its kin only mark work that a later frame performs
 * and reports through updateFinishCb.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Templates;
using Shell.Tests.Resources;
using UISystem;

namespace Shell.Tests.ui;

public sealed class NewUIManagerTests : ResWindowScene
{
    /// <summary>
    /// Init matches ids to names by position, so id 1 gets "Layer1" and id 2 "Layer2". A child of
    /// the UI root that already bears the name is adopted, and a missing one is created.
    /// </summary>
    [Fact]
    public void Init_makes_or_reuses_one_layer_root_per_pair_and_puts_the_UI_root_on_the_UI_layer()
    {
        Open(init: false);
        var existing = new SceneObject("Layer2", withRectTransform: true).RectTransform!;
        existing.SetParent(UIRoot, worldPositionStays: false);
        // This size marks the adopted root: were Init to stretch it as it does a new one, 100 by
        // 50 would be lost.
        existing.SizeDelta = new Vector2(100, 50);
        new SceneObject("Deep").Transform.SetParent(existing, worldPositionStays: false);

        Ui.Init([1, 2], ["Layer1", "Layer2"]);

        Assert.Same(UIRoot, Ui.UIRoot);
        Assert.Same(existing, Ui.windowLayerDict[2]);
        Assert.Equal(new Vector2(100, 50), existing.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), existing.AnchorMax);
        var made = Ui.windowLayerDict[1];
        Assert.Same(UIRoot, made.Parent);
        // Anchors from zero to one with no size delta make a new root fill its parent, whereas the
        // adopted one above keeps its centred anchors.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (made.AnchorMin, made.AnchorMax, made.SizeDelta, made.AnchoredPosition));
        Assert.Equal(Vector3.One, made.LocalScale);
        // "Deep" is a grandchild of the UI root, so the UI layer has to be applied to the whole
        // subtree and not just to the layer roots.
        Assert.All(new[] { UIRoot, made, existing, existing.Find("Deep")! }, n => Assert.Equal(Layers.UI, n.SceneObject.Layer));
        Assert.Same(SceneManager.PersistentScene, Ui.SceneObject.Scene);
        Assert.True(T.Console.Contains("初始化UIManager"));
    }

    /// <summary>
    /// The two lookups fail at different depths. The UI root is renamed in both cases; with the
    /// canvas also renamed the search stops one step earlier and logs the other line.
    /// </summary>
    [Theory]
    [InlineData(false, "没有传入UIRoot对象")]
    [InlineData(true, "uiRoot下找不到==========UIRoot=========")]
    public void Init_without_the_canvas_or_its_UI_root_logs_and_makes_nothing(bool withCanvas, string line)
    {
        Open(init: false);
        UIRoot.SceneObject.Name = "Elsewhere";
        if (!withCanvas)
        {
            UIRoot.Parent!.SceneObject.Name = "NotTheCanvas";
        }

        Ui.Init([1], ["Layer1"]);

        Assert.True(T.Console.Contains(line));
        Assert.Null(Ui.UIRoot);
        Assert.Empty(Ui.windowLayerDict);
    }

    /// <summary>
    /// Init handles pairs in order and does not roll back: pairs before the bad one stay registered
    /// when it throws. With ids 1, 1 the first is kept and the second refused; with ids 3, 4 and a
    /// single name, 3 is kept and 4 refused.
    /// </summary>
    [Fact]
    public void Init_fails_on_a_repeated_id_or_a_short_name_list_after_the_pairs_before_it()
    {
        Open(init: false);
        var repeated = Assert.Throws<ArgumentException>(() => Ui.Init([1, 1], ["Layer1", "Again"]));
        Assert.Contains("layer id 1 (\"Again\") is already in use", repeated.Message);
        Assert.Equal([1], Ui.windowLayerDict.Keys);
        // The refused pair leaves no layer object behind.
        Assert.Null(UIRoot.Find("Again"));
        var unnamed = Assert.Throws<ArgumentException>(() => Ui.Init([3, 4], ["Layer3"]));
        Assert.Contains("layer id 4 has no name", unnamed.Message);
        Assert.Contains(3, Ui.windowLayerDict.Keys);
        Assert.DoesNotContain(4, Ui.windowLayerDict.Keys);
    }

    [Fact]
    public void ShowWindow_returns_the_record_at_once_and_makes_the_window_one_frame_after_its_template_loaded()
    {
        Open();
        var calls = new List<NewWindow>();
        var finished = 0;
        Ui.updateFinishCb = () => finished++;
        // With the template loaded beforehand, the only wait left is the manager's own frame,
        // which makes the step counts below exact.
        Preload("A");

        var window = Ui.ShowWindow("A", calls.Add);
        // The layer may be set after ShowWindow returns because the parent is chosen only when the
        // instance is made, a frame later.
        window.WindowLayer = 2;
        Assert.False(window.IsLoaded);

        T.Step();
        Assert.True(window.IsLoaded);
        Assert.Equal("A", window.WindowObject!.Name);
        Assert.Same(Ui.windowLayerDict[2], window.WindowRect!.Parent);
        Assert.True(window.WindowObject.ActiveSelf);
        Assert.Same(window, Assert.Single(calls));
        // The load itself requests a sort, but that runs a frame after the instance and its
        // callback, hence 0 here and 1 after the next step.
        Assert.Equal(0, finished);
        T.Step();
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// A second request while loading reuses both the record and the handle, and its callback
    /// replaces the first one, giving the counts (0, 1).
    /// </summary>
    [Fact]
    public void Two_ShowWindow_calls_before_the_template_loaded_start_one_load_and_call_only_the_second_callback()
    {
        Open();
        var first = 0;
        var second = 0;
        var window = Ui.ShowWindow("A", _ => first++);
        window.WindowLayer = 1;
        var handle = Ui._resDict["A"];
        Assert.Same(window, Ui.ShowWindow("A", _ => second++));
        Assert.Same(handle, Ui._resDict["A"]);

        T.StepUntilDone(() => window.IsLoaded, "the window");
        // Extra frames give a late first callback or a second instance the chance to show up
        // before the checks.
        T.StepFrames(2);

        Assert.Equal((0, 1), (first, second));
        Assert.Equal(["A"], ChildrenOf(1));
    }

    [Fact]
    public void ShowWindow_of_a_loaded_window_calls_back_during_the_call_and_sorts_next_frame_without_a_second_instance()
    {
        Open();
        var window = ShowLoaded("A", 1);
        // Lets the sort requested by the load run first, so the counter below sees only the one
        // caused by the second ShowWindow.
        T.Step();
        var finished = 0;
        Ui.updateFinishCb = () => finished++;
        var calls = 0;

        Assert.Same(window, Ui.ShowWindow("A", _ => calls++));
        Assert.Equal(1, calls);
        Assert.Equal(0, finished);
        T.Step();
        Assert.Equal(1, finished);
        Assert.Equal(["A"], ChildrenOf(1));
    }

    /// <summary>
    /// D is loaded but never passed to WindowToLayerTop, so it is not on the showing list. The sort
    /// moves each listed window to the end of its layer in list order: layer 2 goes from D, A, C,
    /// Filler to D, Filler, A, C.
    /// </summary>
    [Fact]
    public void A_sort_stacks_the_showing_list_by_layer_and_leaves_windows_off_the_list_where_they_are()
    {
        Open();
        var d = ShowLoaded("D", 2);
        var a = ShowLoaded("A", 2);
        var b = ShowLoaded("B", 1);
        var c = ShowLoaded("C", 2);
        AddFiller(1);
        AddFiller(2);
        foreach (var w in new[] { a, b, c })
        {
            Ui.WindowToLayerTop(w);
        }

        Ui.SetDirty();
        // SetDirty only marks the work; the children keep their old order until the next frame.
        Assert.Equal(["D", "A", "C", "Filler"], ChildrenOf(2));
        T.Step();

        Assert.Equal(["Filler", "B"], ChildrenOf(1));
        Assert.Equal(["D", "Filler", "A", "C"], ChildrenOf(2));
        Assert.Same(Ui.windowLayerDict[2], d.WindowRect!.Parent);
    }

    /// <summary>
    /// Requests within a frame merge. One layer alone stays a single-layer sort, while two
    /// different layers, or SetDirty before or after a layer, restack both layers used here.
    /// </summary>
    public static readonly TheoryData<int[], int[]> SortRequests = new()
    {
        // requests in one frame (-1: SetDirty), layers whose windows are stacked again
        { [5], [5] },
        { [5, 7], [5, 7] },
        { [-1, 5], [5, 7] },
        { [7, -1], [5, 7] },
    };

    [Theory]
    [MemberData(nameof(SortRequests))]
    public void Sort_requests_of_one_frame_give_one_sort_of_one_layer_or_of_all(int[] requests, int[] refreshed)
    {
        Open();
        var windows = new[] { ShowLoaded("A", 5), ShowLoaded("B", 7) };
        foreach (var w in windows)
        {
            Ui.WindowToLayerTop(w);
        }
        // Uses up the sort left over from loading, so the fillers added next remain last unless
        // the requests under test move a window past them.
        T.Step();
        AddFiller(5);
        AddFiller(7);
        var sorts = 0;
        Ui.updateFinishCb = () => sorts++;

        foreach (var layer in requests)
        {
            if (layer == -1)
            {
                Ui.SetDirty();
            }
            else
            {
                Ui.SetDirtyCertainLayer(layer);
            }
        }
        T.Step();
        // A second frame would expose a request that was queued instead of merged.
        T.Step();

        Assert.Equal(1, sorts);
        Assert.Equal(NewUIManager.NonSetDirty, Ui._dirtyLayer);
        foreach (var w in windows)
        {
            var last = ChildrenOf(w.WindowLayer)[^1];
            // For the request [5], layer 5 ends with "A" while layer 7 still ends with "Filler",
            // which shows it was left alone.
            Assert.Equal(refreshed.Contains(w.WindowLayer) ? w.WindowName : "Filler", last);
        }
    }

    /// <summary>
    /// Hiding takes the record off the showing list and clears _isActive, but neither deactivates
    /// nor moves the instance. The sort then moves A, still listed, to the end, so A, C becomes C,
    /// A.
    /// </summary>
    [Fact]
    public void Hiding_leaves_the_instance_active_in_place_and_the_sort_puts_the_others_after_it()
    {
        Open();
        var a = ShowLoaded("A", 2);
        var c = ShowLoaded("C", 2);
        Ui.WindowToLayerTop(a);
        Ui.WindowToLayerTop(c);
        Ui.SetDirty();
        T.Step();
        Assert.Equal(["A", "C"], ChildrenOf(2));
        var sorts = 0;
        Ui.updateFinishCb = () => sorts++;

        Ui.HideWindow(c);
        // Hiding an already hidden window adds no further sort, as the count of 1 confirms.
        Ui.HideWindow(c);
        T.Step();

        Assert.Equal(1, sorts);
        Assert.Equal(["C", "A"], ChildrenOf(2));
        Assert.True(c.WindowObject!.ActiveSelf);
        Assert.False(c._isActive);
        Assert.Equal([a], Ui._showingList);

        Ui.HideAllWindow();
        Assert.Empty(Ui._showingList);
        T.Step();
        // The list is empty by now, so this call requests nothing: the total of 2 is one sort for
        // hiding C and one for the first HideAllWindow.
        Ui.HideAllWindow();
        T.StepFrames(2);
        Assert.Equal(2, sorts);
    }

    [Fact]
    public void WindowToLayerTop_moves_a_record_to_the_end_once_and_requests_no_sort()
    {
        Open();
        var a = Ui.ShowWindow("A", null);
        var b = Ui.ShowWindow("B", null);
        a.WindowLayer = b.WindowLayer = 1;
        T.StepUntilDone(() => a.IsLoaded && b.IsLoaded, "the windows");
        T.Step();
        var sorts = 0;
        Ui.updateFinishCb = () => sorts++;

        Ui.WindowToLayerTop(a);
        Ui.WindowToLayerTop(b);
        // Raising A again moves its entry instead of adding another, so A, B becomes B, A. The
        // null that follows is ignored.
        Ui.WindowToLayerTop(a);
        Ui.WindowToLayerTop(null!);
        // The list changes at once, but callers that want the new order on screen must request a
        // sort themselves.
        T.StepFrames(2);

        Assert.Equal([b, a], Ui._showingList);
        Assert.Equal(0, sorts);
    }

    [Fact]
    public void A_window_whose_layer_has_no_root_is_skipped_by_the_sort_which_finishes()
    {
        Open();
        var a = ShowLoaded("A", 2);
        var b = ShowLoaded("B", 1);
        Ui.WindowToLayerTop(a);
        Ui.WindowToLayerTop(b);
        // Placed after B, the filler makes B's move to the end visible.
        AddFiller(1);
        var sorts = 0;
        Ui.updateFinishCb = () => sorts++;
        // Sorted before B, so a sort that stopped at it would leave B where it is.
        a.WindowLayer = 0;

        Ui.SetDirty();
        T.Step();

        Assert.Contains(T.Console.Errors, e => e.Message.Contains("窗口 A 的层级 0", StringComparison.Ordinal));
        Assert.Equal(["Filler", "B"], ChildrenOf(1));
        Assert.Equal(1, sorts);
    }

    /// <summary>
    /// Covers two failures, an instance that cannot be made and a template that cannot be loaded.
    /// In both the name leaves _resDict while the record stays, and that is what lets the next
    /// ShowWindow start a new load.
    /// </summary>
    [Fact]
    public void A_failed_window_load_releases_its_handle_so_a_later_ShowWindow_loads_it_again()
    {
        Open();
        var calls = 0;
        Preload("A");
        var window = Ui.ShowWindow("A", _ => calls++);
        // No root is registered for layer 9, so the template loads but the instance cannot be
        // placed.
        window.WindowLayer = 9;
        T.Step();

        Assert.False(window.IsLoaded);
        Assert.Contains(T.Console.Errors, e => e.Message.Contains("layer 9 has no layer root", StringComparison.Ordinal));
        Assert.False(Ui._resDict.ContainsKey("A"));
        Assert.Equal(0, calls);

        window.WindowLayer = 1;
        Assert.Same(window, Ui.ShowWindow("A", _ => calls++));
        T.Step();
        Assert.True(window.IsLoaded);
        // Only the retry calls back; the callback of the failed attempt was not kept to run as
        // well.
        Assert.Equal(1, calls);

        var bad = Ui.ShowWindow("Bad", null);
        T.StepUntilDone(() => !Ui._resDict.ContainsKey("Bad"), "the failed template load");
        Assert.Contains(T.Console.Errors, e => e.Message.Contains("窗口 Bad 加载失败", StringComparison.Ordinal));
        Ui.ShowWindow("Bad", null);
        Assert.True(Ui._resDict.ContainsKey("Bad"));
        Assert.False(bad.IsLoaded);
    }

    [Fact]
    public void DestroyWindow_releases_the_handle_forgets_the_record_and_destroys_the_instance_at_once()
    {
        Open();
        var window = ShowLoaded("A", 1);
        Ui.WindowToLayerTop(window);
        // Handle and instance are fetched first because the manager forgets them on destruction.
        var handle = Ui._resDict["A"];
        var instance = window.WindowObject!;

        Ui.DestroyWindow(window);

        Assert.False(handle.IsValid);
        Assert.False(instance.IsAlive());
        Assert.Empty(Ui._showingList);
        Assert.NotSame(window, Ui.ShowWindow("A", null));

        Ui.DestroyWindow(null!);
        Assert.True(T.Console.Contains("尝试销毁的window为空！"));
    }

    /// <summary>
    /// A refused name still gets a record but no handle, so removing the record must not depend on
    /// finding a handle to release.
    /// </summary>
    [Fact]
    public void DestroyWindow_of_a_record_without_a_handle_removes_it_anyway()
    {
        Open();
        var window = Ui.ShowWindow("../luaScripts/make", null);
        Assert.False(Ui._resDict.ContainsKey(window.WindowName));

        Ui.DestroyWindow(window);

        Assert.False(Ui._windowDict.ContainsKey(window.WindowName));
    }

    [Fact]
    public void A_window_destroyed_while_its_template_loads_is_never_made_or_called_back()
    {
        Open();
        var calls = 0;
        var loading = Ui.ShowWindow("A", _ => calls++);
        loading.WindowLayer = 1;
        // A separate handle on the same template tells when the load is over, since the window's
        // own handle is released on the next line.
        var watcher = Package.LoadAssetAsync<TemplateDocument>(PathOf("A"));
        Ui.DestroyWindow(loading);
        T.StepUntilDone(() => watcher.IsDone, "the template load");
        // Loaded, and destroyed in the frame before it would be made.
        var waiting = Ui.ShowWindow("A", _ => calls++);
        waiting.WindowLayer = 1;
        Ui.DestroyWindow(waiting);
        T.StepFrames(3);

        Assert.Equal(0, calls);
        Assert.Null(loading.WindowObject);
        Assert.Null(waiting.WindowObject);
        Assert.Empty(ChildrenOf(1));
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void Quitting_while_a_template_loads_cuts_the_load_short_without_an_error()
    {
        Open();
        var window = Ui.ShowWindow("A", null);
        window.WindowLayer = 1;

        // As the app ends: the quit, then the packages go with the engine's statics.
        T.Host.Quit();
        // The order matters: the quit comes first, so the load is cut off while the application is
        // already ending, and no load error is logged.
        AssetSystem.Destroy();

        Assert.False(window.IsLoaded);
        Assert.False(Ui._resDict.ContainsKey("A"));
        Assert.DoesNotContain(T.Console.Errors, e => e.Message.Contains("加载失败", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a relative climb, an absolute path, a backslash, and a name that goes down one folder
    /// and up two, ending one level above the start. Each is logged with its full path and starts
    /// no load, though the record is still kept.
    /// </summary>
    [Theory]
    [InlineData("../luaScripts/make")]
    [InlineData("/etc/passwd")]
    [InlineData("Sub\\A")]
    [InlineData("Sub/../../A")]
    public void A_window_name_that_would_leave_the_template_folder_is_refused(string name)
    {
        Open();

        var window = Ui.ShowWindow(name, null);

        Assert.True(T.Console.Contains("加载失败。 确认资源是否正常:" + NewUIManager.UI_PREFAB_PATH + name + ".prefab"));
        Assert.Empty(Ui._resDict);
        Assert.Same(window, Ui._windowDict[name]);
    }
}
