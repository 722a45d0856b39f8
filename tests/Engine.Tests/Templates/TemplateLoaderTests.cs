/*
 * Feeds JSON templates to TemplateLoader and checks the object tree, the field values and the
 * errors that come out. A registry maps the type name "Marker" and its field names to setters on
 * the nested Marker component, which the Load helper's loader uses to build a parsed document.
 * Marker writes its Awake and Start calls to a shared static journal, so a test can read their
 * order after stepping the host. Bad parts inside a valid document are looked for in the host's
 * console, while malformed documents are expected to throw at parsing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;
using Engine.Testing;

namespace Engine.Tests.Templates;

public sealed class TemplateLoaderTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ComponentRegistry _registry = new();
    /// <summary>
    /// Static because the loader creates the Marker instances, leaving a test no chance to hand
    /// them a list before Awake runs.
    /// </summary>
    private static readonly List<string> Journal = new();

    public TemplateLoaderTests()
    {
        // xUnit makes a new instance of this class for each test case, so clearing here keeps one
        // case's entries out of the next.
        Journal.Clear();
        // Each setter receives the component, the raw JSON value and a context that converts it.
        // Node and Component take a path such as "Panel/Button" and yield an object of the tree
        // being built. The fallback to "" keeps Label non-null.
        _registry.Register<Marker>()
            .Field("label", (c, v, ctx) => c.Label = ctx.String(v) ?? "")
            .Field("count", (c, v, ctx) => c.Count = ctx.Int(v))
            .Field("target", (c, v, ctx) => c.Target = ctx.Node(v))
            .Field("peer", (c, v, ctx) => c.Peer = ctx.Component<Marker>(v))
            .Field("tint", (c, v, ctx) => c.Tint = ctx.Color(v));
    }

    public void Dispose() => _t.Dispose();

    private SceneObject Load(string json) => new TemplateLoader(_registry, null).Instantiate(TemplateDocument.Parse(json, "Test.prefab"));

    [Fact]
    public void A_template_builds_its_tree_with_rects_fields_and_references()
    {
        // The root's target and peer name a button that appears later in the text, so the
        // references can be filled only once the children exist.
        var root = Load("""
        {
          "name": "Window", "layer": "UI",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Marker", "label": "root", "target": "Panel/Button", "peer": "Panel/Button", "tint": "#FF000080" } ],
          "children": [
            { "name": "Panel", "rect": { "sizeDelta": [300, 200], "anchoredPosition": [10, -20] },
              "children": [ { "name": "Button", "active": false, "components": [ { "type": "Marker", "label": "button", "count": 3 } ] } ] }
          ]
        }
        """);

        Assert.Equal("Window", root.Name);
        Assert.Equal(Layers.UI, root.Layer);
        var panel = root.Transform.Find("Panel")!.SceneObject;
        Assert.Equal(new Vector2(300, 200), panel.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(10, -20), panel.RectTransform.AnchoredPosition);
        var button = root.Transform.Find("Panel/Button")!.SceneObject;
        Assert.False(button.ActiveSelf);
        // Button has no "rect" entry and so gets no RectTransform, unlike Panel.
        Assert.Null(button.RectTransform);
        var marker = root.GetComponent<Marker>()!;
        Assert.Same(button, marker.Target);
        Assert.Same(button.GetComponent<Marker>(), marker.Peer);
        Assert.Equal(3, marker.Peer!.Count);
        // The last two hex digits are alpha: 80 is 128, hence 128/255 and not exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), marker.Tint);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void Every_awake_runs_after_the_whole_tree_and_its_fields_exist_and_before_any_start()
    {
        // A refers to its own child, so "target=B" in its Awake line shows that B existed and the
        // field was set by then. B has no target and prints "-".
        Load("""
        { "name": "A", "components": [ { "type": "Marker", "label": "a", "target": "B" } ],
          "children": [ { "name": "B", "components": [ { "type": "Marker", "label": "b" } ] } ] }
        """);
        _t.Step();
        Assert.Equal(new[] { "a.Awake(target=B)", "b.Awake(target=-)", "a.Start", "b.Start" }, Journal);
    }

    /// <summary>
    /// Each row pairs one faulty component with the text its error must contain. The last row needs
    /// a node that exists but carries no Marker, which is what the child "Plain" is for.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Nope" }""", "unknown component type \"Nope\"")]
    [InlineData("""{ "type": "Marker", "colour": 1 }""", "Marker has no field \"colour\"")]
    [InlineData("""{ "type": "Marker", "count": "many" }""", "Marker.count: expected a whole number, found \"many\"")]
    [InlineData("""{ "type": "Marker", "target": "Missing/Node" }""", "Marker.target: no node at path \"Missing/Node\"")]
    [InlineData("""{ "type": "Marker", "peer": "Plain" }""", "Marker.peer: node \"Plain\" has no Marker")]
    public void A_bad_part_is_one_error_line_naming_the_file_and_the_rest_loads(string component, string expected)
    {
        // The double dollar sign makes double braces the interpolation and leaves single braces as
        // plain JSON. The good Marker follows the faulty component in the same array, so finding
        // "after" proves that loading went on past the error.
        var root = Load($$"""
        { "name": "W", "components": [ {{component}}, { "type": "Marker", "label": "after" } ],
          "children": [ { "name": "Plain" } ] }
        """);

        var error = Assert.Single(_t.Console.Errors);
        Assert.StartsWith("[Template] Test.prefab: ", error.Message);
        Assert.Contains(expected, error.Message);
        Assert.Contains(root.GetComponents<Marker>(), m => m.Label == "after");
        Assert.NotNull(root.Transform.Find("Plain"));
    }

    [Fact]
    public void Malformed_documents_are_refused_with_the_file_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => TemplateDocument.Parse("{ \"name\": ", "Broken.prefab"));
        Assert.StartsWith("Broken.prefab: not valid JSON", e.Message);
        // This text is valid JSON but its component lacks a type, so the refusal comes from the
        // document's own check, still within Parse and before a loader is involved.
        e = Assert.Throws<InvalidDataException>(() => TemplateDocument.Parse("""{ "components": [ { "x": 1 } ] }""", "NoType.prefab"));
        Assert.Contains("needs a \"type\"", e.Message);
    }

    [Fact]
    public void A_scene_document_builds_every_root_through_the_scene_manager()
    {
        var loader = new TemplateLoader(_registry, null);
        // The delegate stands between scene names and JSON text, returning null for a name it does
        // not know. "One" points at "Two", a later root, so references across roots must wait
        // until both are built.
        SceneManager.Builder = new DocumentSceneBuilder(
            name => name == "Startup" ? """{ "roots": [ { "name": "One", "components": [ { "type": "Marker", "target": "Two" } ] }, { "name": "Two" } ] }""" : null,
            loader);

        var scene = SceneManager.LoadScene("Startup");

        Assert.Equal(new[] { "One", "Two" }, scene.RootObjects.Select(o => o.Name));
        Assert.Same(SceneObject.Find("Two"), SceneObject.Find("One")!.GetComponent<Marker>()!.Target);
    }

    public sealed class Marker : Behaviour
    {
        public string Label { get; set; } = "";

        public int Count { get; set; }

        public SceneObject? Target { get; set; }

        public Marker? Peer { get; set; }

        public Color Tint { get; set; } = Color.White;

        /// <summary>
        /// Target is null for a Marker without that field, and IsAlive is called on it all the
        /// same; the expected "-" relies on it returning false for null.
        /// </summary>
        protected override void Awake() => Journal.Add($"{Label}.Awake(target={(Target.IsAlive() ? Target.Name : "-")})");

        protected override void Start() => Journal.Add(Label + ".Start");
    }
}
