/*
 * Covers the scene tree: finding objects and components, activity inherited from ancestors,
 * sibling order, parenting rules, scene loading and replacing a transform. Most tests build a
 * small tree through Child, change one node, and check what the lookups then return. The scene
 * loading tests first install OneObjectBuilder, which LoadScene uses to fill the new scene. A new
 * TestHost surrounds each test and is disposed after it.
 */
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class SceneGraphTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static SceneObject Child(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only_and_path_lookup_sees_inactive_ones()
    {
        var root = new SceneObject("top");
        var a = Child("a", root);
        var b = Child("b", a);
        // This also hides "b" from the global search, although b's own flag stays on.
        a.SetActive(false);

        Assert.Null(SceneObject.Find("b"));
        Assert.Null(SceneObject.Find("a"));
        // This path starts below the transform it is called on, so it doesn't include "top".
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("a/missing"));

        a.SetActive(true);
        Assert.Same(b, SceneObject.Find("b"));
        Assert.Same(b, SceneObject.Find("top/a/b"));
        Assert.Same(b, SceneObject.Find("/top/a/b"));
        // A leading slash ties the path to a scene root. "a" lies under "top", so nothing matches.
        Assert.Null(SceneObject.Find("/a/b"));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var root = new SceneObject("root");
        var a = Child("a", root);
        var b = Child("b", a);
        b.SetActive(false);
        root.SetActive(false);
        Assert.False(a.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and doesn't change when an ancestor is switched off.
        Assert.True(a.ActiveSelf);

        root.SetActive(true);
        Assert.True(a.ActiveInHierarchy);
        // Reactivating the root must not override the child's own flag, which was cleared earlier.
        Assert.False(b.ActiveInHierarchy);

        // Reparenting under an inactive parent deactivates.
        var off = new SceneObject("off");
        off.SetActive(false);
        a.Transform.SetParent(off.Transform);
        Assert.False(a.ActiveInHierarchy);
    }

    [Fact]
    public void Components_in_children_and_parents_honour_include_inactive()
    {
        var root = new SceneObject("root");
        var mid = Child("mid", root);
        var leaf = Child("leaf", mid);
        var leafProbe = leaf.AddComponent<Probe>();
        var rootProbe = root.AddComponent<Probe>();
        mid.SetActive(false);

        Assert.Same(rootProbe, root.GetComponentInChildren<Probe>());
        // Deactivating "mid" also makes "leaf" inactive, so only the root's probe is left unless
        // inactive objects are included.
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        // The search starts at the leaf itself, skips its probe because the leaf is inactive, and
        // goes on up to the root.
        Assert.Same(rootProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>(includeInactive: true));
        // The order is from the starting object upwards, so the nearest component comes first.
        Assert.Equal(new[] { leafProbe, rootProbe }, leaf.GetComponentsInParent<Probe>(includeInactive: true));
        Assert.Same(leaf.Transform, leaf.GetComponent<Transform>());
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var root = new SceneObject("root");
        var a = Child("a", root);
        var b = Child("b", root);
        var c = Child("c", root);

        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Children.Select(t => t.Name));
        // An index past the end is clamped to the last place instead of throwing, unlike GetChild
        // below.
        a.Transform.SetSiblingIndex(99);
        Assert.Equal(new[] { "c", "b", "a" }, root.Transform.Children.Select(t => t.Name));
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(3));
    }

    [Fact]
    public void A_node_cannot_become_its_own_ancestor()
    {
        var root = new SceneObject("root");
        var a = Child("a", root);
        // Both a descendant and the node itself are refused as parent, since either would close a
        // loop in the tree.
        Assert.Throws<ArgumentException>(() => root.Transform.SetParent(a.Transform));
        Assert.Throws<ArgumentException>(() => root.Transform.SetParent(root.Transform));
    }

    [Fact]
    public void Objects_marked_to_survive_live_on_through_a_single_scene_load()
    {
        SceneManager.Builder = new OneObjectBuilder();
        // "keep" holds the child, not the root, and the mark is passed through its Transform. This
        // covers a nested object that is marked by way of a component.
        var keep = Child("keep-child", new SceneObject("keep"));
        EngineObject.DontDestroyOnLoad(keep.GetComponent<Transform>()!);
        var lost = new SceneObject("lost");

        var scene = SceneManager.LoadScene("next");

        Assert.True(keep.IsAlive());
        // Survivors are moved out of the scene being unloaded into a separate persistent one.
        Assert.Equal(SceneManager.PersistentSceneName, keep.Scene.Name);
        Assert.False(lost.IsAlive());
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.NotNull(SceneObject.Find("built"));
        Assert.NotNull(SceneObject.Find("keep-child"));
        // The builder's HasScene accepts only "next", so any other name is refused.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("unknown"));
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes()
    {
        SceneManager.Builder = new OneObjectBuilder();
        var first = new SceneObject("first");
        SceneManager.LoadScene("next", LoadSceneMode.Additive);
        Assert.True(first.IsAlive());
        // The scene that was active before the load, plus "next".
        Assert.Equal(2, SceneManager.LoadedScenes.Count);
    }

    [Fact]
    public void Adding_a_rect_transform_converts_the_transform_in_place()
    {
        var root = new SceneObject("root");
        var a = Child("a", root);
        var b = Child("b", root);
        var leaf = Child("leaf", a);
        a.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 5);

        // The new component takes the place of the existing transform, so the slot under the root,
        // the parent link of the leaf and the local position must all carry over.
        var rect = a.AddComponent<RectTransform>();

        Assert.Same(rect, a.Transform);
        Assert.Same(rect, root.Transform.GetChild(0));
        Assert.Same(rect, leaf.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), rect.LocalPosition);
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        // A second request returns the existing RectTransform instead of adding or replacing one.
        Assert.Same(rect, a.AddComponent<RectTransform>());
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_on_its_own()
    {
        var obj = new SceneObject("a");
        // An object can't be without its transform, so the transform can only go together with the
        // object.
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(obj.Transform));
    }

    [Fact]
    public void Layers_are_named()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal("Default", Layers.LayerToName(0));
        // Unknown names and numbers give -1 and an empty string instead of an exception.
        Assert.Equal(-1, Layers.NameToLayer("nope"));
        Assert.Equal(string.Empty, Layers.LayerToName(40));
    }

    private sealed class OneObjectBuilder : ISceneBuilder
    {
        public bool HasScene(string name) => name == "next";

        /// <summary>
        /// Constructing the object is enough to register it in the scene graph, so the reference is
        /// discarded. The loading test then finds it by name.
        /// </summary>
        public void Build(string name, Scene scene) => _ = new SceneObject("built");
    }
}
