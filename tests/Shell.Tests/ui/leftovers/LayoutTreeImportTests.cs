using System.Text.Json;
using Engine.Templates;
using Engine.Testing;

namespace Shell.Tests.ui.leftovers;

public sealed class LayoutTreeImportTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheHolderCanBePlacedAndTheRecordsReadAnExportedTreeByFieldName()
    {
        var doc = TemplateDocument.Parse("""{ "name": "Import", "components": [ { "type": "LayoutTreeImport" } ] }""", "Import.prefab");
        Assert.NotNull(new TemplateLoader(ShellComponentTypes.CreateRegistry(), null).Instantiate(doc).GetComponent<LayoutTreeImport>());

        var tree = JsonSerializer.Deserialize<NodeData>("""
            { "name": "root", "active": true, "position": { "x": 1, "y": 2, "z": 3 }, "rotation": 90,
              "size": { "width": 10, "height": 20 }, "anchor": { "x": 0.5, "y": 1 },
              "components": [ { "type": "cc.Label", "string": "你好", "fontSize": 24, "lineHeight": 30,
                                "color": { "r": 255, "g": 0, "b": 10, "a": 128 }, "width": 2, "spriteFrame": "bg" } ],
              "children": [ { "name": "kid" } ] }
            """, new JsonSerializerOptions { IncludeFields = true })!;

        Assert.Equal(("root", true, 3f, 90f), (tree.name, tree.active, tree.position!.z, tree.rotation));
        Assert.Equal((10f, 20f, 0.5f), (tree.size!.width, tree.size.height, tree.anchor!.x));
        var label = Assert.Single(tree.components!);
        Assert.Equal(("你好", 24, 30, 128, "bg"), (label.@string, label.fontSize, label.lineHeight, label.color!.a, label.spriteFrame));
        Assert.Equal("kid", Assert.Single(tree.children!).name);
        Assert.Empty(_t.Console.Errors);
    }
}
