/*
 * Loads a login window from JSON through a registry holding the UI component types, then checks
 * the live objects: layout, text, sprites, slider, button and reported errors. Load parses and
 * instantiates the template, taking sprites from an in-memory resolver. Variants of the window are
 * made by replacing text in the one JSON constant. Layout needs a frame, so a test that reads
 * positions steps the host after loading, while plain field values can be read straight away.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiComponentTypesTests : IDisposable
{
    /// <summary>
    /// The tests edit this text with exact string replacements, so a change to its spacing or field
    /// order can make a replacement match nothing. References such as targetGraphic and fillRect
    /// are paths from the window's root, not from the component's own object.
    /// </summary>
    private const string Window = """
    {
      "name": "Login", "layer": "UI",
      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
      "components": [ { "type": "Canvas", "referenceResolution": [1080, 1920] } ],
      "children": [
        { "name": "Panel", "rect": { "sizeDelta": [600, 900] },
          "components": [
            { "type": "Image", "sprite": "Assets/Res/UIAtlas/panel.png", "color": "#FFFFFFFF" },
            { "type": "VerticalLayoutGroup", "padding": [20, 20, 30, 30], "spacing": 10, "childAlignment": "UpperCenter",
              "childControlWidth": false, "childControlHeight": false, "childForceExpandWidth": false, "childForceExpandHeight": false } ],
          "children": [
            { "name": "Title", "rect": { "sizeDelta": [500, 80] },
              "components": [ { "type": "Text", "text": "登录游戏", "fontSize": 48, "alignment": "MiddleCenter", "color": [0.2, 0.2, 0.2, 1] } ] },
            { "name": "GuestLoginBtn", "rect": { "sizeDelta": [400, 120] },
              "components": [ { "type": "Image", "sprite": "Assets/Res/UIAtlas/button.png" },
                              { "type": "Button", "targetGraphic": "Panel/GuestLoginBtn", "colors": { "pressed": "#C0C0C0FF" } } ] },
            { "name": "Volume", "rect": { "sizeDelta": [400, 40] },
              "components": [ { "type": "Slider", "minValue": 0, "maxValue": 10, "wholeNumbers": true, "value": 4, "fillRect": "Panel/Volume/Fill" } ],
              "children": [ { "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0] },
                              "components": [ { "type": "Image", "raycastTarget": false } ] } ] }
          ] }
      ]
    }
    """;

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a new registry on each call. The name "Login.prefab" serves only to label the
    /// template, and the error test expects to find it in the messages.
    /// </summary>
    private SceneObject Load(string json = Window)
    {
        var registry = new ComponentRegistry();
        UiComponentTypes.Register(registry);
        return new TemplateLoader(registry, new SpriteResolver()).Instantiate(TemplateDocument.Parse(json, "Login.prefab"));
    }

    [Fact]
    public void A_window_template_lays_out_and_its_button_answers_a_click()
    {
        var root = Load();
        _t.Step();
        Assert.Empty(_t.Console.Errors);

        var panel = root.Transform.Find("Panel")!;
        var title = panel.Find("Title")!.SceneObject.GetComponent<Text>()!;
        var button = panel.Find("GuestLoginBtn")!.SceneObject.GetComponent<Button>()!;
        var slider = panel.Find("Volume")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal("登录游戏", title.Content);
        // Four characters at font size 48. Allowing 40 to 56 for each, 160 to 224 in all, keeps
        // the check independent of exact font metrics.
        Assert.InRange(title.PreferredWidth, 4 * 40, 4 * 56);
        Assert.NotNull(panel.SceneObject.GetComponent<Image>()!.Sprite);
        // Laid out from the top: padding 30, title 80, spacing 10, then the button.
        var buttonRect = (RectTransform)button.Transform;
        // Measured from the panel's centre to the button's centre: 450 is half the panel's height
        // and 60 half the button's, which gives 270.
        Assert.Equal(450 - 30 - 80 - 10 - 60, buttonRect.LocalPosition.Y, 3);
        Assert.Equal(4f, slider.Value);
        // The template gives the fill an anchorMax of (0, 1). The slider moves X to (4 - 0) / (10
        // - 0) = 0.4, which also shows that the fillRect path was resolved.
        Assert.Equal(new Vector2(0.4f, 1f), slider.FillRect!.AnchorMax);
        Assert.Same(button.SceneObject.GetComponent<Image>(), button.TargetGraphic);

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var pointer = new ManualPointer().Install();
        // Clicks only after the layout frame, when the button is in its final place. The step that
        // follows lets the click be handled.
        pointer.Click(buttonRect);
        _t.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_misnamed_field_and_a_missing_sprite_are_error_lines_and_the_window_still_loads()
    {
        // Puts two separate mistakes into one window: a field name the Text component does not
        // have, and a sprite path for which the resolver returns null.
        var json = Window.Replace("\"fontSize\"", "\"fontSzie\"").Replace("button.png", "missing.png");
        var root = Load(json);
        _t.Step();
        var errors = _t.Console.Errors.Select(e => e.Message).ToArray();
        // The message has to name the template, the component and the field, so that an author can
        // find the typo.
        Assert.Contains(errors, m => m.Contains("Login.prefab") && m.Contains("Text has no field \"fontSzie\""));
        Assert.Contains(errors, m => m.Contains("Image.sprite") && m.Contains("missing.png"));
        // The button whose image lost its sprite must still exist, so one bad field does not cost
        // the object its other components.
        Assert.NotNull(root.Transform.Find("Panel/GuestLoginBtn")!.SceneObject.GetComponent<Button>());
    }

    [Fact]
    public void An_image_takes_its_kind_from_imageType()
    {
        // Adds imageType to the panel alone. The button's image leaves it out and so shows the
        // default, Simple.
        var root = Load(Window.Replace("\"sprite\": \"Assets/Res/UIAtlas/panel.png\",", "\"sprite\": \"Assets/Res/UIAtlas/panel.png\", \"imageType\": \"Sliced\","));

        Assert.Equal(ImageType.Sliced, root.Transform.Find("Panel")!.SceneObject.GetComponent<Image>()!.Type);
        Assert.Equal(ImageType.Simple, root.Transform.Find("Panel/GuestLoginBtn")!.SceneObject.GetComponent<Image>()!.Type);
        Assert.Empty(_t.Console.Errors);
    }

    /// <summary>
    /// Stands in for the asset system without reading files: a path containing "missing" gives
    /// null, and any other sprite path gives a new sprite over an 8×8 texture named after the path.
    /// </summary>
    private sealed class SpriteResolver : IAssetResolver
    {
        public T? Load<T>(string assetPath) where T : class
        {
            // Requests for types other than Sprite also get null, so a template that needs another
            // kind of asset would need this extended.
            if (typeof(T) != typeof(Sprite) || assetPath.Contains("missing"))
            {
                return null;
            }
            var texture = new Texture2D(8, 8, assetPath);
            // The compiler cannot convert a Sprite to an open T directly, hence "as"; the check
            // above has already established that T is Sprite.
            return Sprite.Create(texture) as T;
        }
    }
}
