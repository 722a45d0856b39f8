/*
 * Sends one click through a window built from a JSON template and checks that it reaches the
 * button's listener once. The template is parsed and instantiated with the shell's component
 * registry, a frame is stepped, and a simulated pointer then clicks the button found by its path.
 */
using Engine.Core;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui;

public sealed class WindowTemplateClickTests : IDisposable
{
    /// <summary>
    /// BuyBtn already carries a listener, with a long press time of 2 instead of the default 1, so
    /// the test can tell that listener from a newly added one.
    /// </summary>
    private const string Window = """
    {
      "name": "Shop", "layer": "UI",
      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
      "components": [ { "type": "Canvas" } ],
      "children": [
        { "name": "List", "rect": { "sizeDelta": [800, 1000] },
          "components": [ { "type": "Image", "sprite": "Assets/Res/UIAtlas/panel.png" },
                          { "type": "VerticalLayoutGroup", "spacing": 20, "childControlHeight": false, "childForceExpandHeight": false } ],
          "children": [
            { "name": "Title", "rect": { "sizeDelta": [0, 100] }, "components": [ { "type": "Text", "text": "商城", "fontSize": 60 } ] },
            { "name": "BuyBtn", "rect": { "sizeDelta": [0, 140] },
              "components": [ { "type": "Image", "sprite": "Assets/Res/UIAtlas/button.png" }, { "type": "Button" },
                              { "type": "UIEventListener", "_longPressTime": 2.0 } ] },
            { "name": "Amount", "rect": { "sizeDelta": [0, 40] }, "components": [ { "type": "Slider", "maxValue": 5, "value": 2 } ] }
          ] }
      ]
    }
    """;

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_click_on_a_templated_button_reaches_its_pointer_listener_once()
    {
        var loader = new TemplateLoader(ShellComponentTypes.CreateRegistry(), new BlankSprites());
        var root = loader.Instantiate(TemplateDocument.Parse(Window, "Shop.prefab"));
        // Gives the layout group a frame to place the button before the click is aimed at its
        // rect.
        _t.Step();
        var button = root.Transform.Find("List/BuyBtn")!.SceneObject;
        var events = new List<string>();
        // Get must return the listener from the template; a second one beside it could make the
        // events come twice.
        var listener = UIEventListener.Get(button);
        listener.onDown = () => events.Add("down");
        listener.onUp = () => events.Add("up");
        listener.onClick = () => events.Add("click");

        new ManualPointer().Install().Click(button.RectTransform!);
        _t.Step();

        Assert.Equal(new[] { "down", "up", "click" }, events);
        Assert.Same(listener, button.GetComponent<UIEventListener>());
        Assert.Equal(2.0f, listener._longPressTime);
        Assert.Empty(_t.Console.Errors);
    }

    private sealed class BlankSprites : IAssetResolver
    {
        /// <summary>
        /// Sprites get a plain 4 by 4 texture and other types get null. The cast with as is needed
        /// because the type check does not tell the compiler that T is Sprite.
        /// </summary>
        public T? Load<T>(string assetPath) where T : class =>
            typeof(T) == typeof(Sprite) ? Sprite.Create(new Texture2D(4, 4, assetPath)) as T : null;
    }
}
