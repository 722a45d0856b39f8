/*
 * Checks UtilPool, which looks up inactive cells in its _spawned list and takes used ones back.
 * The constructor loads a panel whose pool lists cell a, active, and cell b, inactive, so b is the
 * only one Spawn can give at first. Spawn changes nothing, so a cell counts as in use only once
 * its caller activates it. Recovering switches a cell off and moves it under the pool's parent,
 * and Destroy empties the list.
 */
using Engine.Core;
using Engine.Templates;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class UtilPoolTests : IDisposable
{
    // A scene hands the pool its cells through the serialised list.
    private const string Document = """
    {
      "name": "Panel",
      "children": [
        { "name": "Pool", "components": [ { "type": "UtilPool", "cellTemplate": "Pool/Cells/a", "preloadAmount": 3,
                                             "_spawned": ["Pool/Cells/a", "Pool/Cells/b", null] } ],
          "children": [ { "name": "Cells", "children": [ { "name": "a" }, { "name": "b", "active": false } ] } ] }
      ]
    }
    """;

    private readonly TestHost _t = new();
    private readonly SceneObject _panel;
    private readonly UtilPool _pool;

    public UtilPoolTests()
    {
        _panel = new TemplateLoader(ShellComponentTypes.CreateRegistry(), null).Instantiate(TemplateDocument.Parse(Document, "Panel.prefab"));
        _pool = _panel.Transform.Find("Pool")!.SceneObject.GetComponent<UtilPool>()!;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Finds a cell by its place in the document, so it works only until the cell is recovered and
    /// moved; tests that recover cells take their references first.
    /// </summary>
    private SceneObject Cell(string name) => _panel.Transform.Find("Pool/Cells/" + name)!.SceneObject;

    [Fact]
    public void ASceneSetsTheCellsAndSpawnGivesTheFirstInactiveOne()
    {
        Assert.Empty(_t.Console.Errors);
        Assert.Equal(3, _pool.preloadAmount);
        Assert.Same(Cell("a"), _pool.cellTemplate);
        // The null that ends the document's list does not become an entry.
        Assert.Equal([Cell("a"), Cell("b")], _pool._spawned);

        Assert.Same(Cell("b"), _pool.Spawn());
        // Spawning neither activates nor removes the cell.
        Assert.False(Cell("b").ActiveSelf);
        // b is still inactive and still listed, so a second call finds it again.
        Assert.Same(Cell("b"), _pool.Spawn());
    }

    [Fact]
    public void AFreshPoolSpawnsNothingEvenAfterInit()
    {
        var pool = new SceneObject("fresh").AddComponent<UtilPool>();
        Assert.Null(pool.Spawn());

        var template = new SceneObject("cell");
        // Init only stores the template and the amount; a preload amount of 5 creates no cells.
        pool.Init(template, 5);

        Assert.Null(pool.Spawn());
        Assert.Same(template, pool.cellTemplate);
        Assert.Equal(5, pool.preloadAmount);
        Assert.Empty(pool._spawned);
    }

    [Fact]
    public void RecoveringMovesOnlyThePoolsCellsUnderThePoolsParentAndSwitchesThemOff()
    {
        var stranger = new SceneObject("stranger");
        // Placed beside the real cells to show that the list, not the place in the tree, decides
        // what belongs to the pool.
        stranger.Transform.SetParent(Cell("a").Transform.Parent);

        _pool.RecoverSpawn(stranger);
        _pool.RecoverSpawn(null);
        Assert.True(stranger.ActiveSelf);
        Assert.Same(Cell("a").Transform.Parent, stranger.Transform.Parent);

        var a = Cell("a");
        _pool.RecoverSpawn(a);
        Assert.Same(_panel.Transform, a.Transform.Parent);
        Assert.False(a.ActiveSelf);
        // Now that a is inactive it is found before b, because the list is searched from its
        // start.
        Assert.Same(a, _pool.Spawn());
    }

    [Fact]
    public void RecoverAllThenDestroyEmptiesThePoolAtTheEndOfTheFrame()
    {
        var a = Cell("a");
        var b = Cell("b");
        _pool.RecoverAllSpawn();
        Assert.All(new[] { a, b }, c => Assert.Same(_panel.Transform, c.Transform.Parent));
        Assert.All(new[] { a, b }, c => Assert.False(c.ActiveSelf));

        _pool.Destroy();
        // The list is empty at once, but the cells live on until the frame ends, so code in the
        // same frame can still meet them.
        Assert.Empty(_pool._spawned);
        Assert.True(a.IsAlive());
        _t.Step();
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Null(_pool.Spawn());
    }
}
