/*
 * Checks the static helpers in CommonUtils for text cutting, clock times, rich text, paths,
 * folders, lists and scene paths. Most tests are tables of inputs and expected results. Helpers
 * that refuse their input usually return it unchanged and log an error, so many tests also count
 * the console errors of the host. File tests work inside that host's data folder.
 */
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class CommonUtilsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test and table row, so the error counts
    /// start at zero each time.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private int ErrorCount => _t.Console.Errors.Count();

    /// <summary>
    /// Both positions are included in the cut: 1 to 3 of "abcdef" removes "bcd" and leaves "aef".
    /// </summary>
    [Theory]
    [InlineData("abcdef", 1, 3, "aef")]
    [InlineData("abcdef", 1, 4, "af")]
    [InlineData("abcdef", 4, 5, "abcd")]
    [InlineData("abcdef", 4, 6, "abcdef")] // end must stay below the length
    [InlineData("abcdef", 0, 3, "abcdef")] // never from position 0
    [InlineData("abcdef", 3, 3, "abcdef")] // start must be below end
    [InlineData("abcdef", 3, 1, "abcdef")]
    public void CutAndDiscardByPositionsCutsOnlyInsideTheText(string text, int start, int end, string expected)
    {
        // A row whose expected text equals its input stands for a refused cut, which must log
        // exactly one error. Successful cuts log none.
        var refused = expected == text;

        Assert.Equal(expected, CommonUtils.CutAndDiscard(text, start, end));
        Assert.Equal(refused ? 1 : 0, ErrorCount);
    }

    [Theory]
    [InlineData("x[keep]y", "[", "]", "xy")]
    [InlineData("x[a]b[c]y", "[", "]", "xy")] // first start key through last end key
    [InlineData("x<!--tag-->y", "<!--", "-->", "xy")]
    public void CutAndDiscardByKeysRemovesTheSpanFromStartKeyThroughEndKey(string text, string start, string end, string expected)
    {
        Assert.Equal(expected, CommonUtils.CutAndDiscard(text, start, end));
        Assert.Empty(_t.Console.Errors);
    }

    [Theory]
    [InlineData("[abc]xyz", "[", "]")] // a start key at position 0 counts as not found
    [InlineData("x[abcdef", "[", "-->")] // a missing end key longer than one character is not found either
    [InlineData("x[abcdef", "[", "]")]
    [InlineData("xabc]def", "[", "]")]
    public void KeyLookupsGiveTheTextUnchangedWhenAKeyIsNotFound(string text, string start, string end)
    {
        Assert.Equal(text, CommonUtils.CutAndDiscard(text, start, end));
        Assert.Equal(text, CommonUtils.GetKeyStr(text, start, end));
        // Each of the two helpers logs this line once, hence 2.
        Assert.Equal(2, _t.Console.Errors.Count(e => e.Message == "the key string cannot find"));
    }

    [Theory]
    [InlineData(null, "[", "]")]
    [InlineData("", "[", "]")]
    [InlineData("x[a]", null, "]")]
    [InlineData("x[a]", "[", "")]
    public void KeyLookupsGiveTheTextUnchangedForAnEmptyOrMissingArgument(string? text, string? start, string? end)
    {
        Assert.Equal(text, CommonUtils.CutAndDiscard(text, start, end));
        Assert.Equal(text, CommonUtils.GetKeyStr(text, start, end));
        // One error from each call, whichever argument is missing. A null text also comes back as
        // null.
        Assert.Equal(2, ErrorCount);
    }

    [Theory]
    [InlineData("x[a]b[c]y", "[", "]", "[a]b[c]")]
    [InlineData("say <b>hi</b>!", "<b>", "</b>", "<b>hi</b>")]
    [InlineData("x]a[b", "[", "]", "x]a[b")] // the end key ends before the start key
    public void GetKeyStrGivesTheSpanFromStartKeyThroughEndKey(string text, string start, string end, string expected)
    {
        Assert.Equal(expected, CommonUtils.GetKeyStr(text, start, end));
        // As above, an expected text equal to the input marks the refused row and its single
        // error.
        Assert.Equal(expected == text ? 1 : 0, ErrorCount);
    }

    [Fact]
    public void VeryLongTextsAreCutWithoutTrouble()
    {
        // Shows that neither the key search nor the tag removal breaks down at 200,000 characters.
        var body = new string('a', 200_000);
        var text = "x[" + body + "]y";

        Assert.Equal("xy", CommonUtils.CutAndDiscard(text, "[", "]"));
        Assert.Equal("[" + body + "]", CommonUtils.GetKeyStr(text, "[", "]"));
        Assert.Equal(body, CommonUtils.RemoveRichText("<color=#FF0000>" + body + "</color>"));
    }

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. The short form drops the seconds without rounding, so 59 s is
    /// still "00:00".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", "00:00:00")]
    [InlineData(59, "00:00", "00:00:59")]
    [InlineData(3725, "01:02", "01:02:05")]
    [InlineData(36000, "10:00", "10:00:00")]
    [InlineData(99 * 3600 + 59 * 60 + 59, "99:59", "99:59:59")]
    [InlineData(100 * 3600, "100:00", "100:00:00")] // hours are not limited to 24 or 99
    public void ClockTimesAreZeroFilledHoursAndMinutes(int seconds, string hm, string hms)
    {
        Assert.Equal(hm, CommonUtils.FormateTimeHM(seconds));
        Assert.Equal(hms, CommonUtils.FormateTimeHMS(seconds));
    }

    /// <summary>
    /// "\\n" in the source is a backslash followed by the letter n, the two characters that are
    /// replaced. An empty text gives null, not an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("a\\nb\\n", "a\nb\n")]
    [InlineData("no break", "no break")]
    public void ReplaceLineFeedTurnsBackslashNIntoALineFeed(string? text, string? expected) =>
        Assert.Equal(expected, CommonUtils.ReplaceLineFeed(text));

    [Fact]
    public void RichTextIsWrittenWithUpperCaseRgbAndRemovedTagByTag()
    {
        // A colour given as text goes into the tag as it stands, so "ab12" keeps its lower case
        // and its length.
        Assert.Equal("<color=#ab12>x</color>", CommonUtils.GetRichText("x", "ab12"));
        // Opaque white adds no tag at all.
        Assert.Equal("x", CommonUtils.GetRichText("x", Color.White));
        // 128/255 becomes the byte 128, written as 80 in hex. The alpha of 0.5 does not appear in
        // the tag.
        Assert.Equal("<color=#FF8000>x</color>", CommonUtils.GetRichText("x", new Color(1f, 128f / 255f, 0f, 0.5f)));
        // Only the alpha off white still counts as a colour.
        Assert.Equal("<color=#FFFFFF>x</color>", CommonUtils.GetRichText("x", new Color(1f, 1f, 1f, 0.5f)));

        Assert.Equal("a word here", CommonUtils.RemoveRichText("a <color=#FF0000>word</color> here"));
        // The opening tag is matched regardless of case, and its value need not be a full colour
        // code.
        Assert.Equal("a b c", CommonUtils.RemoveRichText("<Color=#1>a</Color> b <color=#2>c</color>"));
        // Tags are removed only while a closing colour tag remains.
        Assert.Equal("<b>bold</b>", CommonUtils.RemoveRichText("<b>bold</b>"));
        Assert.Null(CommonUtils.RemoveRichText(null));
        // Each space becomes one ideographic space (U+3000), so a double space turns into two of
        // them.
        Assert.Equal("a\u3000b\u3000\u3000c", CommonUtils.ReplaceSpace("a b  c"));
        Assert.Null(CommonUtils.ReplaceSpace(null));
    }

    /// <summary>
    /// A path without any separator comes back unchanged, and a trailing separator is simply cut
    /// off.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.txt", "a/b")]
    [InlineData("a\\b\\c.txt", "a\\b")]
    [InlineData("a\\b/c.txt", "a\\b")] // "/" first, then "\"
    [InlineData("c.txt", "c.txt")]
    [InlineData("dir/", "dir")]
    public void GetDirectoryPathCutsBeforeTheLastSeparator(string path, string expected) =>
        Assert.Equal(expected, CommonUtils.GetDirectoryPath(path));

    /// <summary>
    /// Without the postfix only the last extension goes, so "b.tar.gz" gives "b.tar". A path ending
    /// in a separator gives an empty name and no error, unlike a path with no separator at all.
    /// </summary>
    [Theory]
    [InlineData("a\\b.txt", false, "b")]
    [InlineData("a/b.tar.gz", false, "b.tar")]
    [InlineData("a/b.tar.gz", true, "b.tar.gz")]
    [InlineData("a/b", false, "b")]
    [InlineData("a/", false, "")]
    public void GetFileNameTakesThePartAfterTheLastSeparator(string path, bool withPostfix, string expected)
    {
        Assert.Equal(expected, CommonUtils.GetFileName(path, withPostfix));
        Assert.Empty(_t.Console.Errors);
    }

    [Theory]
    [InlineData("b.txt")]
    [InlineData("")]
    [InlineData(null)]
    public void GetFileNameOfAPathWithoutSeparatorIsNoneAfterAnErrorLine(string? path)
    {
        Assert.Null(CommonUtils.GetFileName(path));
        // A null path adds nothing to the message, so its line reads the same as the one for an
        // empty path.
        Assert.Equal([path + " is not a file path"], _t.Console.Errors.Select(e => e.Message));
    }

    [Fact]
    public void FoldersAreCreatedCopiedListedAndDeleted()
    {
        var source = Path.Combine(_t.DataFolder, "src");
        // Creates the folders above x.bin but not the file, which lets the writes below succeed.
        CommonUtils.CreateDirByFilePath(Path.Combine(source, "sub", "deep", "x.bin"));
        File.WriteAllText(Path.Combine(source, "a.txt"), "a");
        File.WriteAllText(Path.Combine(source, "sub", "deep", "x.bin"), "x");
        var target = Path.Combine(_t.DataFolder, "dst");
        CommonUtils.CreateDirectory(target);
        // An older file of the same name, so the copy has to overwrite it instead of skipping it
        // or throwing.
        File.WriteAllText(Path.Combine(target, "a.txt"), "old");

        CommonUtils.CopyFolder(source, target);

        Assert.Equal("a", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.True(CommonUtils.IsFileExist(Path.Combine(target, "sub", "deep", "x.bin")));
        // The folder itself is listed only when the argument ends with a separator.
        Assert.Equal([Path.Combine(target, "sub")], CommonUtils.GetSubfolders(target + "/"));
        Assert.Contains(target, CommonUtils.GetSubfolders(target));

        CommonUtils.DeleteDirectory(target);
        // Deleting a folder that no longer exists must pass without an exception.
        CommonUtils.DeleteDirectory(target);
        Assert.False(Directory.Exists(target));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void FolderHelpersGivenNoPathDoNothing(string? path)
    {
        CommonUtils.CreateDirectory(path);
        CommonUtils.CreateDirByFilePath(path);
        CommonUtils.DeleteDirectory(path);
        CommonUtils.CopyFolder(path, _t.DataFolder);
        CommonUtils.CopyFolder(_t.DataFolder, path);

        Assert.Empty(CommonUtils.GetSubfolders(path));
        Assert.False(CommonUtils.IsFileExist(path));
        Assert.Null(CommonUtils.GetDirectoryPath(null));
        // The data folder served as the other side of both copies and must still be empty, so
        // nothing was created in it.
        Assert.Empty(Directory.GetFileSystemEntries(_t.DataFolder));
    }

    [Fact]
    public void ListsAreAppendedAndCloned()
    {
        var list = new List<int> { 1 };
        // Items are added to the list that was passed in, and that same list is returned. Without
        // one, as below, a new list is made.
        Assert.Same(list, CommonUtils.Arr2List([2, 3], list));
        Assert.Equal([1, 2, 3], list);
        Assert.Equal([4], CommonUtils.Arr2List([4]));
        // A null array leaves the given list as it was. With no list either, the result is an
        // empty list, not null.
        Assert.Same(list, CommonUtils.Arr2List(null, list));
        Assert.Empty(CommonUtils.Arr2List<int>(null));

        var clone = CommonUtils.CloneList(list)!;
        Assert.NotSame(list, clone);
        Assert.Equal(list, clone);
        Assert.Null(CommonUtils.CloneList<int>(null));
    }

    [Fact]
    public void TransformPathsRunFromTheTopmostAncestorOrBelowARoot()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        var stranger = new SceneObject("stranger");

        Assert.Equal("a/b/c", CommonUtils.GetTransformPath(c.Transform));
        Assert.Equal("a", CommonUtils.GetTransformPath(a.Transform));
        // The root's own name is left out, so the path starts with the child below it.
        Assert.Equal("b/c", CommonUtils.GetTransformPathRelativeRoot(c.Transform, a.Transform));
        Assert.Equal("c", CommonUtils.GetTransformPathRelativeRoot(c.Transform, b.Transform));
        // A root that is not an ancestor has no effect, and the full path from the topmost
        // ancestor is returned, just as for a null root.
        Assert.Equal("a/b/c", CommonUtils.GetTransformPathRelativeRoot(c.Transform, stranger.Transform));
        Assert.Equal("a/b/c", CommonUtils.GetTransformPathRelativeRoot(c.Transform, null));
    }
}
