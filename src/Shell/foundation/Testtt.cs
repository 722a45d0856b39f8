using System.Numerics;

/// <summary>A layout test component whose operations a scene wires to controls: fixed size, and placement at <see cref="a"/>. Main thread.</summary>
public class Testtt : Engine.Core.Behaviour
{
    public Vector2 a;

    /// <summary>Sets the rect size to 100 by 50, keeping the current anchors.</summary>
    public void Test()
    {
        Transform.SetRectTransformWidth(100f);
        Transform.SetRectTransformHeight(50f);
    }

    /// <summary>The rect node's anchored position becomes <see cref="a"/>.</summary>
    public void TestF() => SceneObject.RectTransform!.AnchoredPosition = a;

    /// <summary>The node's local position becomes (a.x, a.y, 0).</summary>
    public void TestFF() => Transform.LocalPosition = new Vector3(a.X, a.Y, 0f);
}
