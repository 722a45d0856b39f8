/*
 * Checks the rotation convention of Euler and the way Transform combines local values with those
 * of its parent. Expected results are worked out by hand or built from System.Numerics
 * quaternions, then compared through Near, which allows for float rounding. The Euler tests are
 * pure calculations, while the Transform tests build small parent and child pairs of scene
 * objects. A TestHost lives around each test and is disposed after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by distance between the two points, so the tolerance bounds the combined error of
    /// the three components, not each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 90, 0, 1, 0)]   // about Z: +X turns into +Y
    [InlineData(0, 90, 0, 0, 0, -1)]  // about Y: +X turns into -Z
    [InlineData(90, 0, 0, 1, 0, 0)]   // about X: +X stays
    public void Euler_angles_rotate_like_the_engine_convention(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        Near(new Vector3(ex, ey, ez), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var combined = Euler.ToQuaternion(new Vector3(30, 40, 50));
        // Quaternion.Concatenate applies its first argument first, so the nesting reads Z, then X,
        // then Y. Swapping arguments would give another rotation.
        var byHand = Quaternion.Concatenate(
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180));
        Near(Vector3.Transform(new Vector3(1, 2, 3), byHand), Vector3.Transform(new Vector3(1, 2, 3), combined));
    }

    /// <summary>
    /// The rows with X at 90 and 270 are the poles, where Y and Z turn about the same axis and only
    /// their combination can be recovered.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 200)]
    [InlineData(0, 0, 0)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 45, 0)]
    public void Euler_angles_come_back_as_set_within_0_to_360(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(x, y, z)));
        // Compare rotations, since several angle triples name one rotation.
        Near(Vector3.Transform(new Vector3(1, 2, 3), Euler.ToQuaternion(new Vector3(x, y, z))),
            Vector3.Transform(new Vector3(1, 2, 3), Euler.ToQuaternion(back)));
        // InRange includes both ends, so an angle of exactly 360 passes here.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // Away from the poles the triple itself must return. The wider tolerance of 0.01 is in
        // degrees, where rounding weighs more than in the rotated point.
        if (x < 90 || x > 270)
        {
            Near(new Vector3(x, y, z), back, 1e-2f);
        }
    }

    [Fact]
    public void World_values_compose_scale_rotation_and_translation_of_the_parents()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first: (1, 0, 0) doubles to (2, 0, 0), turns by 90 degrees about Z into (0,
        // 2, 0), and moves by the parent's position to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.TransformPoint(new Vector3(1, 0, 0))) - Vector3.Zero);

        // Setting the world position runs the same chain backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), turned back (4, 0, 0), halved (2, 0, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(7, 9, 0);
        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(7, 9, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        // For a, the local values are recomputed: (7 - 5) / 2 = 1 and (9 - 5) / 2 = 2, with scale
        // 1 / 2. For b, they stay and the world position moves: 5 + 7 * 2 = 19 and 5 + 9 * 2 = 23.
        Near(new Vector3(7, 9, 0), a.Position);
        Near(new Vector3(1, 2, 0), a.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), a.LocalScale);
        Near(new Vector3(7, 9, 0), b.LocalPosition);
        Near(new Vector3(19, 23, 0), b.Position);
    }
}
