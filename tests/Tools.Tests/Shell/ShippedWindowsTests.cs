/*
 * Builds the repo's content into a temporary folder, opens it offline and checks its windows, the
 * gray button, a sound and a schema file. Tests begin with OpenShippedPackage, which has
 * ShippedPackage build and open the package, then sets up the window manager and clears the
 * console. They step the host's frames until a load reports done and only then assert on it.
 * Dispose passes the host and the folder to ShippedPackage.Close, which resets the statics that
 * the next test would otherwise inherit.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using Game.Encryption;
using PackageBuilder;
using UISystem;

namespace Tools.Tests.Shell;

/// <summary>The repo's content/ built as the app ships it, opened offline (run mode Local) and shown through the window manager.</summary>
public sealed class ShippedWindowsTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row builds into a folder of
    /// its own and deletes only that one.
    /// </summary>
    private readonly string _output = Path.Combine(Path.GetTempPath(), "gameshell-shipped-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => ShippedPackage.Close(_t, _output);

    [Theory]
    [InlineData("LoginWindow")]
    [InlineData("LobbyWindow")]
    [InlineData("TipWindow")]
    [InlineData("GuideWindow")]
    [InlineData("MailWindow")]
    [InlineData("BagWindow")]
    [InlineData("ServiceWindow")]
    [InlineData("BoardWindow")]
    [InlineData("NoticeWindow")]
    public void A_shipped_window_shows_with_its_sprites_resolved_and_no_warning_or_error(string name)
    {
        var ui = OpenShippedPackage();

        var window = ui.ShowWindow(name, null);
        _t.StepUntil(() => window.IsLoaded, name, 600);
        ui.WindowToLayerTop(window);
        _t.StepFrames(3);

        Assert.Equal(name, window.WindowObject!.Name);
        var images = window.WindowObject.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.NotEmpty(images);
        Assert.All(images, image => Assert.NotNull(image.Sprite));
        // One text with a character in the CJK ideograph block is enough: 游 (0x6E38) passes, while
        // Latin letters and digits do not.
        Assert.Contains(window.WindowObject.GetComponentsInChildren<Text>(), text => text.Content.Any(c => c >= 0x4E00 && c <= 0x9FFF));
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError || e.Type == LogType.Warning);
    }

    [Fact]
    public void The_login_window_has_its_guest_login_button_and_the_lobby_its_gray_button()
    {
        var ui = OpenShippedPackage();
        var login = ui.ShowWindow("LoginWindow", null);
        var lobby = ui.ShowWindow("LobbyWindow", null);
        // Opening the package sets the static _grayMat to null, so a non-null value means the
        // material was loaded during this test. SetGrayEnable below depends on it.
        _t.StepUntil(() => login.IsLoaded && lobby.IsLoaded && GrayCtrl._grayMat is not null, "the two windows and the gray material", 600);

        var guest = login.WindowRect!.FindChildBFS("GuestLoginBtn")!;
        Assert.NotNull(guest.SceneObject.GetComponent<Button>());
        Assert.Equal("btn_yellow", guest.SceneObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("游客登录", guest.Find("Label")!.SceneObject.GetComponent<Text>()!.Content);

        var gray = lobby.WindowRect!.FindChildBFS("RankBtn")!.SceneObject.GetComponent<GrayCtrl>()!;
        gray.SetGrayEnable(true);
        Assert.Equal(Material.GrayShader, gray.GetComponent<Image>()!.Material.ShaderName);
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError || e.Type == LogType.Warning);
    }

    [Fact]
    public async Task The_click_sound_and_the_schemas_load_from_the_shipped_package()
    {
        OpenShippedPackage();
        var res = ResManager.Instance!;

        var click = res.LoadAsync_AutoRelease<AudioClip>(ResDefine.EffectSoundFolder + "/click.mp3");
        // The test steps the frames itself, so the task is stepped to completion here instead of
        // being awaited while unfinished.
        _t.StepUntil(() => click.IsCompleted, "the click sound", 600);
        var schema = res.LoadRawFileBytes(ResDefine.ProtoAssetFolder + "/define.pd");

        Assert.True(click.IsCompletedSuccessfully, click.Exception?.ToString());
        // Already completed: the await does not wait.
        Assert.Equal(AudioFormat.Mp3, (await click)!.Format);
        Assert.NotNull(schema);
        // The bytes must arrive already decrypted for the tag check below: 0x0A is field number 1
        // shifted left by 3, plus wire type 2 (length-delimited).
        Assert.False(SimpleEncryptionService.IsEncrypted(schema));
        // A descriptor set: field 1 (FileDescriptorProto), repeated.
        Assert.Equal(0x0A, schema[0]);
    }

    /// <summary>Opens the shipped package and initialises the window manager.</summary>
    private NewUIManager OpenShippedPackage()
    {
        ShippedPackage.Open(_t, _output);
        var ui = NewUIManager.Instance!;
        ui.Init([0, 1], ["NormalLayer", "TipLayer"]);
        // Drops what the build and start-up logged, so the checks for warnings and errors cover
        // only the test's own steps.
        _t.Console.Clear();
        return ui;
    }
}
