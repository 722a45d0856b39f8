/*
 * Pins down extension methods for scene nodes: tree walks, lookups by name, path or type name,
 * adding missing components, active flags, layers, rect sizes and destroying children. Tests build
 * small hierarchies with Node or Rect, or with SampleTree and MarkedChain on top of Node, then
 * compare names, flags or instances. Marker is the component searched for, and its callback
 * reports when it is destroyed. A new TestHost serves each test, and its Step carries out deferred
 * destruction.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class TransformExtentionTests : IDisposable
{
    /// <summary>
    /// The full name of a nested type joins outer and inner name with a plus sign; the short name
    /// alone does not identify it.
    /// </summary>
    private static readonly string MarkerName = typeof(Marker).FullName!;

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void BFSVisitVisitsEachChildLevelByLevelBeforeQueuingIt()
    {
        var root = SampleTree();
        var visited = new List<string>();

        var result = root.BFSVisit<string>((node, para) =>
        {
            visited.Add(node.Name + para);
            return null;
        }, "!");

        Assert.Null(result);
        // The callback gives null for each node, so the list shows the complete walk. A2x comes
        // last because it lies one level deeper than B1, although its branch starts earlier.
        Assert.Equal(["root!", "A!", "B!", "A1!", "A2!", "B1!", "A2x!"], visited);
    }

    [Fact]
    public void BFSVisitReturnsTheFirstResultThatIsNotNoneAndVisitsNoFurther()
    {
        var root = SampleTree();
        var dead = Node("dead");
        EngineObject.DestroyImmediate(dead.SceneObject);
        var visited = new List<string>();

        // A destroyed node counts as no result.
        var result = root.BFSVisit((node, _) =>
        {
            visited.Add(node.Name);
            return node.Name == "A1" ? node : dead;
        }, null);

        Assert.Equal("A1", result!.Name);
        // A1 is fourth in breadth-first order, so A2, B1 and A2x are never reached. The earlier
        // nodes returned a reference to the destroyed node, which did not stop the walk.
        Assert.Equal(["root", "A", "B", "A1"], visited);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANoneRootIsNeverVisited(bool destroyed)
    {
        Transform? root = null;
        if (destroyed)
        {
            // The variable still holds a reference in this case, so the walk has to notice that
            // the node is dead and not merely test for null.
            root = Node("gone");
            EngineObject.DestroyImmediate(root.SceneObject);
        }
        var calls = 0;

        Assert.Null(root.BFSVisit<string>((_, _) => (++calls).ToString(), null));
        // With no node to visit, DFSVisit hands back the caller's fail value, where BFSVisit gives
        // null.
        Assert.Equal("fail", root.DFSVisit((_, _) => (++calls).ToString(), null, "fail"));
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData("A2x", "A2x", "root A A1 A2 A2x")]
    [InlineData("B1", "B1", "root A A1 A2 A2x B B1")]
    [InlineData("nowhere", "fail", "root A A1 A2 A2x B B1")]
    public void DFSVisitWalksFirstChildFirstAndSkipsTheFailValue(string wanted, string expected, string order)
    {
        var root = SampleTree();
        var visited = new List<string>();

        var result = root.DFSVisit((node, para) =>
        {
            visited.Add(node.Name);
            // The fail value doubles as the signal to go on. For B1 the whole A branch answers
            // "fail" first, which gives the order root A A1 A2 A2x B B1.
            return node.Name == (string)para! ? node.Name : "fail";
        }, wanted, "fail");

        Assert.Equal(expected, result);
        Assert.Equal(order, string.Join(' ', visited));
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("X", "A/X")]
    [InlineData("Y", "B/Y")]
    [InlineData("P/Y", "A/P/Y")]
    [InlineData("Z", "C/Z")]
    [InlineData("Q", null)]
    public void FindChildBFSTriesThePlainLookupFromEachNodeBreadthFirst(string name, string? expectedPath)
    {
        var root = Node("root");
        var a = Node("A", root);
        Node("X", a);
        Node("Y", Node("P", a));
        var b = Node("B", root);
        Node("X", b);
        Node("Y", b);
        Node("Z", Node("C", root, active: false));

        // Each node in breadth-first order tries the name as a path of its own. For Y, root and A
        // have no such direct child but B has, so B/Y wins over the deeper A/P/Y. P/Y fails from
        // root and succeeds from A. Z is found although its parent C is inactive.
        var found = root.FindChildBFS(name);

        Assert.Equal(expectedPath, found is null ? null : PathBelow(root, found));
    }

    [Fact]
    public void FindChildComponentLooksOnTheFoundObjectFirstThenBelowItInactiveIncluded()
    {
        var root = Node("root");
        var hidden = Node("hidden", root, active: false);
        var deep = Node("deep", hidden).SceneObject.AddComponent<Marker>();
        var named = Node("named", root);
        var own = named.SceneObject.AddComponent<Marker>();
        Node("inner", named).SceneObject.AddComponent<Marker>();

        // The object called hidden has no Marker itself, so the search continues below it and
        // reaches deep, although that branch is inactive.
        Assert.Same(deep, root.FindChildComponent<Marker>("hidden"));
        Assert.Same(deep, root.FindChildComponent("hidden", typeof(Marker)));
        // Both named and inner carry a Marker; the one on the found object wins.
        Assert.Same(own, root.FindChildComponent<Marker>("named"));
        Assert.Same(own, root.FindChildComponent("named", typeof(Marker)));
        Assert.Null(root.FindChildComponent<Marker>("absent"));
        Assert.Null(root.FindChildComponent("absent", typeof(Marker)));
    }

    [Fact]
    public void FindChildComponentsUsesThePlainPathLookupOnly()
    {
        var root = Node("root");
        var a = Node("A", root);
        var x = Node("X", a, active: false);
        var onX = x.SceneObject.AddComponent<Marker>();
        var below = Node("below", x).SceneObject.AddComponent<Marker>();

        // X is not a direct child of root, and this method does not search further down for the
        // name, so the result is null rather than an empty array.
        Assert.Null(root.FindChildComponents<Marker>("X"));
        Assert.Equal([onX, below], root.FindChildComponents<Marker>("A/X"));
        // A has no Marker of its own; those on the inactive X and below it are still collected.
        Assert.Equal([onX, below], root.FindChildComponents<Marker>("A"));
    }

    [Theory]
    [InlineData("component, type")]
    [InlineData("object, type")]
    [InlineData("component, generic")]
    [InlineData("object, generic")]
    [InlineData("node, generic")]
    public void AddMissingComponentAddsOnlyWhenTheObjectHasNone(string form)
    {
        var obj = new SceneObject("obj");
        var existing = obj.AddComponent<Marker>();
        var bare = new SceneObject("bare");
        // Picks the overload by the static type of the receiver. The cast to Component is needed
        // to reach the component version, since a plain Transform receiver binds to the more
        // specific one in the last arm.
        Component Add(SceneObject o) => form switch
        {
            "component, type" => o.Transform.AddMissingComponent(typeof(Marker)),
            "object, type" => o.AddMissingComponent(typeof(Marker)),
            "component, generic" => ((Component)o.Transform).AddMissingComponent<Marker>(),
            "object, generic" => o.AddMissingComponent<Marker>(),
            _ => o.Transform.AddMissingComponent<Marker>(),
        };

        Assert.Same(existing, Add(obj));
        var added = Add(bare);
        // The repeated call must find what the first one added, which leaves bare with a single
        // Marker.
        Assert.Same(added, Add(bare));
        Assert.Single(bare.GetComponents<Marker>());
        Assert.Single(obj.GetComponents<Marker>());
    }

    [Theory]
    [InlineData(nameof(Marker), 3, 1)]
    [InlineData("Engine.Core.Transform", 3, 1)]
    [InlineData("No.Such.Type", 0, 0)]
    public void ByNameLookupsResolveTheTypeAcrossLoadedAssemblies(string typeName, int withInactive, int activeOnly)
    {
        // Attribute arguments must be constants, which typeof(Marker).FullName is not, so the row
        // passes the short name and it is exchanged here.
        var name = typeName == nameof(Marker) ? MarkerName : typeName;
        var (top, _, leaf) = MarkedChain();

        // The chain has three objects, each with one Marker and one Transform, so both types give
        // the same counts. Only top is active in the hierarchy, which leaves 1 when inactive
        // objects are skipped, whether searching down from top or up from leaf. An unknown type
        // gives an empty array.
        Assert.Equal(withInactive, top.GetComponentsInChildren(name, includeInactive: true).Length);
        Assert.Equal(activeOnly, top.Transform.GetComponentsInChildren(name).Length);
        Assert.Equal(withInactive, leaf.GetComponentsInParent(name, includeInactive: true).Length);
        Assert.Equal(activeOnly, leaf.Transform.GetComponentsInParent(name).Length);
        Assert.Equal(activeOnly, top.GetComponents(name).Length);
        Assert.Equal(activeOnly, top.Transform.GetComponents(name).Length);
    }

    [Fact]
    public void SingleByNameLookupsFollowTheEngineAndGiveNoneForAnUnknownName()
    {
        var (top, mid, leaf) = MarkedChain();
        var topMarker = top.GetComponent<Marker>();

        // The inactive objects between leaf and top are skipped unless asked for.
        Assert.Same(topMarker, leaf.GetComponentInParent(MarkerName));
        Assert.Same(topMarker, leaf.GetComponent<Marker>()!.GetComponentInParent(MarkerName));
        Assert.Same(topMarker, top.GetComponentInChildren(MarkerName));
        Assert.Same(mid.GetComponent<Marker>(), mid.Transform.GetComponentInChildren(MarkerName, includeInactive: true));
        // Since mid is inactive, even its own Marker is passed over without includeInactive.
        Assert.Null(mid.GetComponentInChildren(MarkerName));
        Assert.Null(top.GetComponentInParent("No.Such.Type"));
        Assert.Null(top.Transform.GetComponentInChildren("No.Such.Type", includeInactive: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetChildrenActiveReachesGrandchildrenOnlyWhenRecursive(bool isRecursive)
    {
        var root = Node("root");
        var children = new[] { Node("c1", root), Node("c2", root) };
        var grandchild = Node("g", children[1]);

        root.SetChildrenActive(false, isRecursive);

        Assert.All(children, c => Assert.False(c.SceneObject.ActiveSelf));
        // ActiveSelf is the object's own flag, so without recursion the grandchild keeps true
        // although its parent c2 is now off.
        Assert.Equal(!isRecursive, grandchild.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("grandparent", true, "True True False False")]
    [InlineData(null, true, "True True True True")]
    [InlineData("elsewhere", true, "True True True True")]
    [InlineData("top", false, "True False False True")]
    [InlineData(null, false, "True False False False")]
    public void SetParentActiveActivatesTheObjectAndSetsTheAncestorsBelowTheEnd(string? end, bool active, string expected)
    {
        // Ancestors start with the opposite flag, the object itself off.
        var top = Node("top", active: !active);
        var grandparent = Node("grandparent", top, active: !active);
        var parent = Node("parent", grandparent, active: !active);
        var self = Node("self", parent, active: false);
        var ends = new Dictionary<string, Transform> { ["grandparent"] = grandparent, ["top"] = top, ["elsewhere"] = Node("elsewhere") };

        // The end node and those above it are left alone. With end grandparent and true, self and
        // parent turn on. With end top and false, parent and grandparent turn off, yet self still
        // turns on. An end that is no ancestor is never met, so the walk goes on past top, just as
        // with null.
        self.SetParentActive(end is null ? null : ends[end], active);

        var flags = new[] { self, parent, grandparent, top }.Select(n => n.SceneObject.ActiveSelf.ToString());
        Assert.Equal(expected, string.Join(' ', flags));
    }

    [Fact]
    public void GetActiveChildCountCountsOwnFlagsOnly()
    {
        var parent = Node("parent", active: false);
        Node("on", parent);
        Node("off", parent, active: false);
        Node("on too", parent);

        // The parent is inactive, so none of its children is active in the hierarchy; two of the
        // three still count by their own flag.
        Assert.Equal(2, parent.GetActiveChildCount());
        Assert.Equal(0, Node("leaf").GetActiveChildCount());
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void SetLayerReachesDescendantsUnlessNotRecursive(bool isRecursive, int expectedBelow)
    {
        var root = Node("root");
        var grandchild = Node("g", Node("c", root));

        root.SceneObject.SetLayer(Layers.UI, isRecursive);

        Assert.Equal(Layers.UI, root.SceneObject.Layer);
        // The grandchild is two levels down, so a change that reached direct children only would
        // fail the recursive case.
        Assert.Equal(expectedBelow, grandchild.SceneObject.Layer);
    }

    [Fact]
    public void ResetPosRotScaleRestoresTheLocalIdentity()
    {
        var node = Node("moved", Node("parent"));
        // Position, rotation and scale all start away from their identity values, so a reset that
        // missed one of them would show.
        node.LocalPosition = new Vector3(1, 2, 3);
        node.LocalEulerAngles = new Vector3(0, 90, 0);
        node.LocalScale = new Vector3(2, 2, 2);

        node.ResetPosRotScale();

        Assert.Equal(Vector3.Zero, node.LocalPosition);
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void RectSizesAreSetKeepingTheAnchorsAndNeedARectNode()
    {
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(400, 300);
        var child = Rect("child", parent);
        child.AnchorMin = new Vector2(0.25f, 0f);
        child.AnchorMax = new Vector2(0.75f, 1f);

        child.SetRectTransformWidth(100);
        ((Transform)child).SetRectTransformHeight(50);

        Assert.Equal(new Vector2(0.25f, 0f), child.AnchorMin);
        Assert.Equal(new Vector2(0.75f, 1f), child.AnchorMax);
        // The size delta is the wanted size minus the span of the anchors. They span half of 400
        // in width and all of 300 in height, so 100 - 200 = -100 and 50 - 300 = -250.
        Assert.Equal(new Vector2(-100, -250), child.SizeDelta);
        Assert.Equal(100, child.GetRectTransformWidth());
        Assert.Equal(50, child.GetRectTransformHeight());
        var plain = Node("plain");
        // A plain node has no RectTransform to cast to, and both the setter and the getter let the
        // cast exception through.
        Assert.Throws<InvalidCastException>(() => plain.SetRectTransformWidth(10));
        Assert.Throws<InvalidCastException>(() => plain.GetRectTransformHeight());
    }

    [Fact]
    public void StretchFitParentFillsTheParent()
    {
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(400, 300);
        var child = Rect("child", parent);
        child.AnchoredPosition = new Vector2(7, 9);
        // The anchored position covers x and y only, so the depth is moved separately to show that
        // it is reset too.
        child.LocalPosition = child.LocalPosition with { Z = 4 };

        child.StretchFitParent();

        Assert.Equal(Vector2.Zero, child.AnchorMin);
        Assert.Equal(Vector2.One, child.AnchorMax);
        Assert.Equal(Vector2.Zero, child.SizeDelta);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        Assert.Equal(0f, child.LocalPosition.Z);
        // With anchors from zero to one and no size delta, the size is exactly that of the parent.
        Assert.Equal(new Vector2(400, 300), child.Size);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyChildrenGoesFromTheLastChildDeferredUnlessImmediate(bool immediate)
    {
        var root = Node("root");
        var order = new List<string>();
        foreach (var name in new[] { "c1", "c2", "c3" })
        {
            // Each child reports its name when its Marker is destroyed, so the list records the
            // real order of destruction and not the order of requests.
            Node(name, root).SceneObject.AddComponent<Marker>().Destroyed = order.Add;
        }

        root.DestroyChildren(immediate);

        // Deferred children remain attached until the step below; immediate ones are already
        // detached.
        Assert.Equal(immediate ? 0 : 3, root.ChildCount);
        _t.Step();
        Assert.Equal(0, root.ChildCount);
        Assert.Equal(["c3", "c2", "c1"], order);
        Assert.True(root.SceneObject.IsAlive());
        // Root has no children any more, and a further call must do nothing rather than throw.
        root.DestroyChildren(immediate);
    }

    // root { A { A1, A2 { A2x } }, B { B1 } }
    private static Transform SampleTree()
    {
        var root = Node("root");
        var a = Node("A", root);
        Node("A1", a);
        // The inner call runs first and returns A2, which becomes the parent of A2x. The expected
        // visit orders depend on siblings being created in this sequence.
        Node("A2x", Node("A2", a));
        Node("B1", Node("B", root));
        return root;
    }

    // top (active) > mid (inactive) > leaf, each with a Marker.
    private static (SceneObject Top, SceneObject Mid, SceneObject Leaf) MarkedChain()
    {
        var top = Node("top");
        var mid = Node("mid", top, active: false);
        var leaf = Node("leaf", mid);
        foreach (var node in new[] { top, mid, leaf })
        {
            node.SceneObject.AddComponent<Marker>();
        }
        return (top.SceneObject, mid.SceneObject, leaf.SceneObject);
    }

    private static Transform Node(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        // Sets the object's own flag only, so a node made active below an inactive parent is still
        // inactive in the hierarchy.
        obj.SetActive(active);
        return obj.Transform;
    }

    private static RectTransform Rect(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, withRectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        // Cannot be null here, because the object was created with withRectTransform set.
        return obj.RectTransform!;
    }

    private static string PathBelow(Transform root, Transform node)
    {
        var parts = new List<string>();
        // Climbs from node to root, putting each name in front, so X and then A give A/X. Node
        // must lie below root: otherwise the climb passes the topmost parent and fails on null.
        for (var t = node; t != root; t = t.Parent!)
        {
            parts.Insert(0, t.Name);
        }
        return string.Join('/', parts);
    }

    private sealed class Marker : Behaviour
    {
        public Action<string>? Destroyed { get; set; }

        protected override void OnDestroy() => Destroyed?.Invoke(Name);
    }
}
