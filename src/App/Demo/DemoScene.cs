using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace App.Demo;

/// <summary>
/// The small scene the app shows until the start-up scene exists: a window panel with generated sprites, a Chinese
/// title and a smaller line, colour and grey badges, a slider, a button that tints on hover and press and logs its
/// clicks, and a guide-mask overlay with a circular hole around the button. Built in code on the main thread; the same
/// scene runs headless and in the window. Canvas units follow the 1080×1920 design resolution, origin at the centre.
/// </summary>
public sealed class DemoScene
{
    public const string ClickLogLine = "[Demo] button clicked";

    private DemoScene(Canvas canvas)
    {
        Canvas = canvas;
    }

    public Canvas Canvas { get; }

    public Text Title { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public Slider Slider { get; private set; } = null!;

    public Image GrayBadge { get; private set; } = null!;

    /// <summary>The full-screen guide mask; it lets the pointer through to the button.</summary>
    public Image Overlay { get; private set; } = null!;

    /// <summary>How many times the button was clicked.</summary>
    public int Clicks { get; private set; }

    /// <summary>Builds the scene in the active scene and returns handles to its pieces.</summary>
    public static DemoScene Build()
    {
        var canvas = new SceneObject("DemoCanvas", withRectTransform: true).AddComponent<Canvas>();
        var scene = new DemoScene(canvas);
        scene.Populate();
        return scene;
    }

    private void Populate()
    {
        var rounded = DemoSprites.RoundedRect();
        var disc = DemoSprites.Disc();
        var wheel = DemoSprites.ColourWheel();

        var background = DemoKit.Image(Canvas, "Background", DemoSprites.VerticalGradient(new Color(0.10f, 0.12f, 0.25f), new Color(0.35f, 0.22f, 0.45f)), 0, 0);
        DemoKit.Stretch(background.RectTransform);
        background.RaycastTarget = false;

        var panel = DemoKit.Image(Canvas, "Panel", rounded, 920, 1360, 0, 20);
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.97f, 0.94f, 0.88f);

        var titleBar = DemoKit.Image(panel, "TitleBar", rounded, 920, 180, 0, 590);
        titleBar.Type = ImageType.Sliced;
        titleBar.Color = new Color(0.93f, 0.47f, 0.20f);
        Title = DemoKit.Label(titleBar, "Title", "欢迎来到游戏", 72, 880, 160, 0, 0, Color.White);

        DemoKit.Label(panel, "Subtitle", "轻触按钮，开始你的冒险之旅", 40, 860, 70, 0, 430, new Color(0.25f, 0.22f, 0.20f));

        var badgeColours = new[] { new Color(1f, 1f, 1f), new Color(1f, 0.85f, 0.55f), new Color(0.70f, 0.90f, 1f) };
        for (var i = 0; i < badgeColours.Length; i++)
        {
            var badge = DemoKit.Image(panel, "Badge" + i, wheel, 150, 150, -315 + 210 * i, 230);
            badge.Color = badgeColours[i];
        }
        GrayBadge = DemoKit.Image(panel, "GrayBadge", wheel, 150, 150, 315, 230);
        GrayBadge.Material = new Material(Material.GrayShader, "Demo Gray");
        DemoKit.Label(panel, "BadgeCaption", "彩色徽章 · 灰色徽章", 34, 860, 60, 0, 110, new Color(0.40f, 0.36f, 0.33f));

        DemoKit.Label(panel, "SliderCaption", "音量", 36, 200, 60, -330, 0, new Color(0.25f, 0.22f, 0.20f));
        Slider = BuildSlider(panel, rounded, disc);

        Button = BuildButton(panel, rounded);

        Overlay = DemoKit.Image(Canvas, "GuideMask", null, 0, 0);
        DemoKit.Stretch(Overlay.RectTransform);
        Overlay.Color = new Color(0f, 0f, 0f, 0.62f);
        Overlay.RaycastTarget = false;
        Overlay.Material = new Material(Material.GuideCircleShader, "Demo Guide Circle");
        var follower = Overlay.SceneObject.AddComponent<GuideHoleFollower>();
        follower.Target = Button.Target();
        follower.Material = Overlay.Material;
        follower.Apply();

        DemoKit.Label(Canvas, "GuideHint", "新手引导：点击按钮开始", 44, 800, 70, 0, -740, new Color(1f, 0.92f, 0.55f));
    }

    private Slider BuildSlider(Component panel, Sprite rounded, Sprite disc)
    {
        var track = DemoKit.Image(panel, "Slider", rounded, 560, 36, 60, 0);
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.80f, 0.76f, 0.70f);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fillArea = DemoKit.Node(track, "Fill Area", 0, 0);
        DemoKit.Stretch(fillArea);
        var fill = DemoKit.Image(fillArea, "Fill", rounded, 0, 0);
        fill.Type = ImageType.Sliced;
        fill.Color = new Color(0.93f, 0.47f, 0.20f);
        DemoKit.Stretch(fill.RectTransform);
        var handleArea = DemoKit.Node(track, "Handle Slide Area", 0, 0);
        DemoKit.Stretch(handleArea);
        var handle = DemoKit.Image(handleArea, "Handle", disc, 72, 0);
        handle.RectTransform.AnchorMin = Vector2.Zero;
        handle.RectTransform.AnchorMax = new Vector2(0f, 1f);
        handle.RectTransform.SizeDelta = new Vector2(72, 36);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Value = 0.6f;
        return slider;
    }

    private Button BuildButton(Component panel, Sprite rounded)
    {
        var face = DemoKit.Image(panel, "StartButton", rounded, 400, 120, 0, -380);
        face.Type = ImageType.Sliced;
        face.Color = new Color(0.22f, 0.70f, 0.36f);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with
        {
            HighlightedColor = new Color(0.85f, 0.95f, 0.85f),
            PressedColor = new Color(0.60f, 0.60f, 0.60f),
        };
        var label = DemoKit.Label(face, "Label", "开始游戏", 56, 380, 110, 0, 0, Color.White);
        label.RaycastTarget = false;
        button.OnClick.AddListener(() =>
        {
            Clicks++;
            EngineConsole.Log(ClickLogLine);
        });
        return button;
    }
}
