/*
 * Covers which paths the resource manager accepts and how it returns raw files. Refused paths are
 * tried on each kind of load, since some throw to the caller and others return a faulted task. Raw
 * files are compared after the encryption layer is removed, including bare, empty, very short and
 * missing ones. The last test goes round the manager, to the package and its file on disk, to show
 * what is stored and that nothing is kept between loads.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Encryption;

namespace Shell.Tests.Resources;

public sealed class ResManagerPathTests : ResManagerTestBase
{
    /// <summary>
    /// The form of the path decides, not where it leads: "Assets/Res/UIAtlas/../UIAtlas/a.png"
    /// would resolve to an existing asset and is still refused, as is the empty string.
    /// </summary>
    public static readonly TheoryData<string, RUN_MODE> RefusedPaths = new()
    {
        { "../Assets/Res/UIAtlas/a.png", RUN_MODE.Local },
        { "Assets/Res/UIAtlas/../../../../etc/passwd", RUN_MODE.Local },
        { "Assets/Res/UIAtlas/../UIAtlas/a.png", RUN_MODE.Develope },
        { "/etc/passwd", RUN_MODE.Develope },
        { "/Assets/Res/UIAtlas/a.png", RUN_MODE.Local },
        { "C:/Windows/win.ini", RUN_MODE.Local },
        { "Assets\\Res\\UIAtlas\\a.png", RUN_MODE.Develope },
        { "Assets/Res/./UIAtlas/a.png", RUN_MODE.Local },
        { "", RUN_MODE.Develope },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_that_could_leave_the_package_root_is_refused_by_every_load_in_every_mode(string path, RUN_MODE mode)
    {
        Open(mode);
        // The same manager loads a plain path in this mode.
        Assert.Equal(OperationStatus.Succeeded, Res.LoadSync_ManualRelease<Sprite>(SpriteA).Status);

        // These calls must throw before returning; an error hidden in a handle or task would not
        // satisfy Assert.Throws.
        Assert.Throws<ArgumentException>(() => Res.LoadAsync_ManualRelease<Sprite>(path));
        Assert.Throws<ArgumentException>(() => Res.LoadSync_ManualRelease<Sprite>(path));
        Assert.Throws<ArgumentException>(() => Res.LoadAsync_ManualRelease_ForLua(path));
        Assert.Throws<ArgumentException>(() => Res.LoadSync_ManualRelease_ForLua(path));
        Assert.Throws<ArgumentException>(() => Res.LoadConfig_ManualRelease(path));
        Assert.Throws<ArgumentException>(() => Res.LoadConfigAsync_ManualRelease(path));
        Assert.Throws<ArgumentException>(() => Res.LoadAsyncInternal<Sprite>(path, true));
        Assert.Throws<ArgumentException>(() => Res.LoadAsyncWithCallback_AutoRelease<Sprite>(path, _ => { }));
        Assert.Throws<ArgumentException>(() => Res.LoadRawFileBytes(path));
        // The task-returning loads do not throw. Their task is already faulted with no frame
        // stepped, and the cause sits inside its AggregateException.
        Assert.IsType<ArgumentException>(Res.LoadAsync_AutoRelease<Sprite>(path).Exception!.InnerException);
        Assert.IsType<ArgumentException>(Res.LoadScene(path, LoadSceneMode.Additive, true, progressCb: null).Exception!.InnerException);
    }

    public static readonly TheoryData<string, string?, bool> RawFiles = new()
    {
        // path, expected text (null: absent), whether the decoder complains
        { "Assets/luaScripts/make.lua", "print('make')", false },
        { "Assets/luaScripts/plain_text.lua", "return 1", false },
        { "Assets/luaScripts/plain_empty.lua", "", false },
        { "Assets/luaScripts/plain_short.lua", "ab", true },
        { "Assets/luaScripts/missing.lua", null, false },
    };

    [Theory]
    [MemberData(nameof(RawFiles))]
    public void Raw_files_come_back_with_the_ENCR_layer_removed(string path, string? expected, bool decoderComplains)
    {
        Open();
        // Drops whatever opening the package wrote, so the entry count below belongs to the one
        // load.
        T.Console.Clear();

        var bytes = Res.LoadRawFileBytes(path);

        // Keeps null apart from empty: a missing file gives null, an empty file gives zero bytes
        // and the text "".
        Assert.Equal(expected, bytes is null ? null : Encoding.UTF8.GetString(bytes));
        // Only the two-byte "ab" draws the decoder's complaint, and its bytes still come back
        // unchanged.
        Assert.Equal(decoderComplains, T.Console.Contains("解密失败：数据为空或太短"));
        Assert.Equal(decoderComplains ? 1 : 0, T.Console.Entries.Count);
    }

    [Fact]
    public void The_layered_script_is_stored_layered_and_its_handle_is_released_at_once()
    {
        Open();
        const string path = "Assets/luaScripts/make.lua";
        var stored = Package.LoadRawFileSync(path);
        Assert.True(SimpleEncryptionService.IsEncrypted(stored.GetRawFileData()));
        // Released before the manager loads the file, because a handle still open here would keep
        // the old data shared and spoil the last check.
        stored.Release();

        Assert.Equal("print('make')", Encoding.UTF8.GetString(Res.LoadRawFileBytes(path)!));

        // A raw file is read afresh once no handle holds it: the manager kept none.
        var file = Package.ActiveManifest!.Files.Single(f => f.Assets.Contains(path));
        var onDisk = Path.Combine(Directory.GetDirectories(T.DataFolder, "package-*").Single(), file.Name);
        var layered = File.ReadAllBytes(onDisk);
        // "print('edit')" and "print('make')" both have 13 characters, so the layered file keeps
        // its size and only its content differs.
        var changed = new SimpleEncryptionService().EncryptData(Encoding.UTF8.GetBytes("print('edit')"));
        Assert.Equal(layered.Length, changed.Length);
        File.WriteAllBytes(onDisk, changed);
        // Seeing the edited text means the load above left no handle or cached bytes behind.
        Assert.Equal("print('edit')", Encoding.UTF8.GetString(Res.LoadRawFileBytes(path)!));
    }
}
