/*
 * Checks the three methods of Testtt on rect transforms. Test resizes the node to 100 by 50
 * whatever its anchors add, TestF writes the field a to the anchored position, and TestFF writes
 * it to the local position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class TestttTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TestSetsTheSizeRelativeToTheCurrentAnchors()
    {
        var parent = new SceneObject("parent", withRectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 300);
        var node = new SceneObject("stretched", withRectTransform: true).RectTransform!;
        node.SetParent(parent, worldPositionStays: false);
        // With anchors from 0 to 1, the node's size is the parent's size plus SizeDelta. A zero
        // delta therefore starts it at 400 by 300, and reaching 100 by 50 takes 100 - 400 = -300
        // and 50 - 300 = -250.
        node.AnchorMin = new Vector2(0, 0);
        node.AnchorMax = new Vector2(1, 1);
        node.SizeDelta = Vector2.Zero;
        var test = node.SceneObject.AddComponent<Testtt>();

        test.Test();

        Assert.Equal(new Vector2(100, 50), node.Rect.Size);
        // Stretched over 400 by 300, the size delta carries the difference.
        Assert.Equal(new Vector2(-300, -250), node.SizeDelta);
        Assert.Equal(new Vector2(0, 0), node.AnchorMin);
        Assert.Equal(new Vector2(1, 1), node.AnchorMax);
    }

    [Fact]
    public void TestFAndTestFFPlaceTheNodeAtA()
    {
        var node = new SceneObject("n", withRectTransform: true).RectTransform!;
        var test = node.SceneObject.AddComponent<Testtt>();
        test.a = new Vector2(12, -7);

        test.TestF();
        Assert.Equal(new Vector2(12, -7), node.AnchoredPosition);

        // Undoes the x and y left by TestF and sets a depth of 9, so the check shows that TestFF
        // writes all three coordinates and resets z to 0.
        node.LocalPosition = new Vector3(0, 0, 9);
        test.TestFF();
        Assert.Equal(new Vector3(12, -7, 0), node.LocalPosition);
    }
}
