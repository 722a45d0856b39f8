/*
 * Checks a component that builds a start rotation q from three Euler angles in degrees and, with
 * autoRotate on, keeps turning its transform about the local backward axis at fSpeed degrees per
 * second. One test adds it in code and relies on its defaults, the other sets its fields through a
 * template document.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class ModelRotationDirectionTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        var dot = MathF.Abs(Quaternion.Dot(expected, actual));
        // The dot product is the cosine of half the angle between the rotations, so this bound
        // allows about half a degree.
        Assert.True(dot > 0.99999f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ItStartsFromTheEulerAnglesAndStaysThereWithoutAutoRotate()
    {
        var turner = new SceneObject("model").AddComponent<ModelRotationDirection>();
        Assert.Same(turner.Transform, turner.tr);

        _t.StepFrames(30);

        var start = Euler.ToQuaternion(new Vector3(-77f, -180f, -180f));
        AssertSameRotation(start, turner.q);
        AssertSameRotation(start, turner.Transform.LocalRotation);
    }

    [Fact]
    public void OneSecondOfFramesTurnsItByItsSpeedAboutItsLocalBackwardAxis()
    {
        var doc = TemplateDocument.Parse("""
            { "name": "model", "components": [ { "type": "ModelRotationDirection", "speedX": 10, "speedY": 20, "speedZ": 30,
                                                  "autoRotate": true, "fSpeed": 100, "axis": [1, 2, 3] } ] }
            """, "Model.prefab");
        var turner = new TemplateLoader(ShellComponentTypes.CreateRegistry(), null).Instantiate(doc).GetComponent<ModelRotationDirection>()!;
        // A frame of zero length adds no turn, so the 60 frames of 1/60 s that follow make one
        // second, or 100 degrees.
        _t.Step(0);

        _t.StepFrames(60, 1d / 60d);

        var start = Euler.ToQuaternion(new Vector3(10f, 20f, 30f));
        // Multiplying on the right applies the turn in the node's own space. The speed fields give
        // only the start angles, and axis is kept as loaded but does not steer the turn.
        var turned = start * Quaternion.CreateFromAxisAngle(new Vector3(0, 0, -1), 100f * MathF.PI / 180f);
        AssertSameRotation(turned, turner.Transform.LocalRotation);
        AssertSameRotation(start, turner.q);
        Assert.Equal(new Vector3(1, 2, 3), turner.axis);
        // Local: the backward axis is the node's own, so its forward axis stays where the start put it.
        var forward = Vector3.Transform(Vector3.UnitZ, turner.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, start), forward) < 1e-4f);
    }
}
