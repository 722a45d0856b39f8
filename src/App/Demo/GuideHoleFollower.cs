using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace App.Demo;

/// <summary>
/// Keeps a guide-mask material's hole on a target: each LateUpdate it writes the target's centre in the root canvas's
/// local space to "_Center" and its half size plus <see cref="Padding"/> to "_Slider" (circle: the larger half side)
/// or "_SliderX"/"_SliderY" (rectangle), the canvas-local units the guide shaders read.
/// </summary>
public sealed class GuideHoleFollower : Behaviour
{
    public RectTransform? Target { get; set; }

    /// <summary>The material to drive (shared by reference with the overlay image).</summary>
    public Material? Material { get; set; }

    /// <summary>Canvas units of room around the target.</summary>
    public float Padding { get; set; } = 20f;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Writes the hole now (also done in every LateUpdate).</summary>
    public void Apply()
    {
        if (!Target.IsAlive() || Material is null || Target!.SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var root = canvas.RootCanvas.RectTransform;
        var centre = root.InverseTransformPoint(Target.TransformPoint(new Vector3(Target.Rect.Center, 0f)));
        var half = Target.Rect.Size / 2f + new Vector2(Padding);
        Material.SetVector("_Center", new Vector4(centre.X, centre.Y, 0f, 0f));
        Material.SetFloat("_Slider", MathF.Max(half.X, half.Y));
        Material.SetFloat("_SliderX", half.X);
        Material.SetFloat("_SliderY", half.Y);
    }
}
