/*
 * Checks how a SizeFitter scales its object from the size of another rect. FromTemplate builds a
 * fitter against the shared 1080 by 1920 root, or against none, and the tests read the local
 * scale. Later changes to the root are picked up by enabling the fitter again or by calling
 * UpdateSize.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.ui;

public sealed class SizeFitterTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RectTransform _root = UiScene.Node(null, "root", 1080, 1920);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The scale is the root's width or height divided by the value: 1080 / 1920 = 0.5625, 1920 /
    /// 1920 = 1 and 1080 / 540 = 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1920f, 0.5625f)]
    [InlineData(false, 1920f, 1f)]
    [InlineData(true, 540f, 2f)]
    public void A_fitter_from_a_template_scales_evenly_when_it_wakes(bool preferWidth, float value, float scale)
    {
        var fitter = FromTemplate(_root, preferWidth, value);

        Assert.Equal(new Vector3(scale), fitter.Transform.LocalScale);
    }

    [Theory]
    [InlineData("no root")]
    [InlineData("a destroyed root")]
    [InlineData("a value of 0")]
    public void Without_a_root_or_a_value_the_scale_stays(string what)
    {
        var root = _root;
        if (what == "a destroyed root")
        {
            // The C# reference stays non-null after the destroy, so this case takes a different
            // path from passing null.
            root = UiScene.Node(null, "gone", 100, 100);
            EngineObject.DestroyImmediate(root.SceneObject);
        }

        // Only one input is bad in each case; a live root with 1920 would give 0.5625 instead of
        // 1.
        var fitter = FromTemplate(what == "no root" ? null : root, true, what == "a value of 0" ? 0f : 1920f);

        Assert.Equal(Vector3.One, fitter.Transform.LocalScale);
    }

    [Fact]
    public void It_follows_the_root_when_enabled_again_and_when_asked()
    {
        var fitter = FromTemplate(_root, true, 1920f);
        _root.SizeDelta = new Vector2(960, 1920);

        // Waking happened long before the resize, so the expected 960 / 1920 = 0.5 can only come
        // from enabling again.
        fitter.Enabled = false;
        fitter.Enabled = true;
        Assert.Equal(new Vector3(0.5f), fitter.Transform.LocalScale);

        _root.SizeDelta = new Vector2(1920, 1920);
        fitter.UpdateSize();
        Assert.Equal(Vector3.One, fitter.Transform.LocalScale);
    }

    // Template fields are set before the component wakes.
    private static SizeFitter FromTemplate(RectTransform? root, bool preferWidth, float value)
    {
        var obj = new SceneObject("content", withRectTransform: true);
        obj.SetActive(false);
        var fitter = obj.AddComponent<SizeFitter>();
        fitter.root = root;
        fitter.preferWidth = preferWidth;
        fitter.value = value;
        obj.SetActive(true);
        return fitter;
    }
}
