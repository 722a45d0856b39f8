/*
 * Tests how LuaSvrManagerNew finds and decodes the modules that scripts require. Files go into a
 * package, and initialize runs the entry script, whose own require calls then pass through the
 * loader; other tests call LoaderHandler or getEncryptBytes directly.
 */
using System.Text;
using Shell.Tests.Resources;

namespace Shell.Tests.Scripting;

public sealed class LuaSvrManagerNewLoaderTests : ScriptHostFixture
{
    private const string Module = "return { answer = 42 }";

    [Fact]
    public void Modules_load_through_the_ENCR_and_marker_layers_by_their_exact_name()
    {
        // The required names keep their slashes, the dot in "sub.dir" and the ".lua" ending.
        // Turning dots into slashes, as Lua's standard file search does, would miss the file.
        var files = Files(EntryScript() + "\nlayered = require 'luaScripts/sub.dir/mod.lua'\nplain = require 'luaScripts/plain_mod.lua'");
        // Layered by the package's "ENCR" build hook, and carrying the marker layer inside it.
        files["Assets/luaScripts/sub.dir/mod.lua"] = new CMyEncryptFile().Encrypt(Encoding.UTF8.GetBytes(Module), Module.Length)!;
        // "plain" in the file name makes the build hook leave this one unlayered, so the same
        // loader must also accept bare source.
        files["Assets/luaScripts/plain_mod.lua"] = ResTestPackage.Utf8(Module);
        Open(files);
        var host = LuaSvrManagerNew.Instance!;

        host.initialize();

        Assert.Equal([42L, 42L], host.LuaEnv!.DoString("return layered.answer, plain.answer"));
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void A_marked_file_shorter_than_twelve_bytes_is_given_unchanged()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        // Eleven bytes, one short of the limit; the same array has to come back.
        var shortMarked = Encoding.ASCII.GetBytes("KeLvan12345");

        Assert.Same(shortMarked, host.getEncryptBytes(shortMarked));
    }

    [Fact]
    public void Pb_never_reads_the_package_and_a_missing_module_is_logged_and_reported_to_the_script()
    {
        // pcall catches the failed require, so the entry script runs on and initialize can finish.
        Open(Files(EntryScript() + "\nlocal pb = require 'pb'\nmissingOk, missingError = pcall(require, 'luaScripts/none.lua')"));
        var host = LuaSvrManagerNew.Instance!;

        host.initialize();

        // Null means this loader has nothing to offer; the script's require 'pb' succeeded all the
        // same, so it was served by other means.
        Assert.Null(host.LoaderHandler("pb"));
        var result = host.LuaEnv!.DoString("return missingOk, missingError");
        Assert.Equal(false, result[0]);
        Assert.Contains("luaScripts/none.lua", (string)result[1]!);
        Assert.Equal(["尝试加载失败。 确认路径是否正确？：Assets/luaScripts/none.lua"], T.Console.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_loader_exception_is_logged_and_fails_the_require()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;

        // The resource manager checks its paths: one with ".." is refused with an exception.
        var error = Record.Exception(() => host.LoaderHandler("../outside.lua"));

        Assert.NotNull(error);
        // The failure is logged as two entries, a heading and then the exception's message, and
        // the exception still reaches the caller.
        Assert.Equal("尝试加载失败。 报错内容如下：", T.Console.Errors.First().Message);
        Assert.Equal(error.Message, T.Console.Errors.ElementAt(1).Message);
    }
}
