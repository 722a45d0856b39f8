using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui.guide;

/// <summary>
/// A canvas with a 100 × 60 button centred at (200, 100) and, above it, a full-screen guide mask with both guides
/// and both materials; the frame clock steps 0.1 s unless a test says otherwise.
/// </summary>
public abstract class GuideFixture : IDisposable
{
    protected const double Frame = 0.1d;

    protected GuideFixture()
    {
        Canvas = UiScene.Canvas();
        Button = UiScene.Image(Canvas.Transform, "Button", 100, 60, 200, 100);
        Clicks = new List<string>();
        UIEventListener.Get(Button.SceneObject).onClick = () => Clicks.Add("button");
        var maskNode = UiScene.Node(Canvas.Transform, "Mask", 0, 0);
        maskNode.AnchorMin = Vector2.Zero;
        maskNode.AnchorMax = Vector2.One;
        var obj = maskNode.SceneObject;
        obj.SetActive(false);
        Mask = obj.AddComponent<Image>();
        Mask.Color = new Color(0f, 0f, 0f, 0.7f);
        Circle = obj.AddComponent<CircleGuide>();
        Rect = obj.AddComponent<RectGuide>();
        Controller = obj.AddComponent<GuideController>();
        Controller.circleMat = CircleMat;
        Controller.rectMat = RectMat;
        UIEventListener.Get(obj).onClick = () => Clicks.Add("mask");
        obj.SetActive(true);
        T.Step(Frame);
    }

    protected TestHost T { get; } = new();

    protected Canvas Canvas { get; }

    protected Image Button { get; }

    protected Image Mask { get; }

    protected CircleGuide Circle { get; }

    protected RectGuide Rect { get; }

    protected GuideController Controller { get; }

    protected Material CircleMat { get; } = new(Material.GuideCircleShader, "circle");

    protected Material RectMat { get; } = new(Material.GuideRectShader, "rect");

    protected List<string> Clicks { get; }

    protected Vector4 CenterOf(Material material) => material.GetVector("_Center");

    public void Dispose()
    {
        T.Dispose();
        GC.SuppressFinalize(this);
    }
}
