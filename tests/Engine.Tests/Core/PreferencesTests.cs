/*
 * Exercises the static Preferences store against a real prefs.json in a temporary folder. The
 * constructor points the persistent data path at that folder and clears the store, and the first
 * read or write after that works from the file there. Reload clears the memory again, so later
 * reads show what was really saved. The store, the data path, the console and the thread claim are
 * shared by the whole process, so Dispose puts them back after each test.
 */
using System.Text;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, because xUnit creates a new instance per test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingConsoleSink _console = new();

    public PreferencesTests()
    {
        Application.SetPersistentDataPath(_folder);
        Preferences.Reset();
        EngineConsole.AddSink(_console);
    }

    public void Dispose()
    {
        Preferences.Reset();
        Application.Reset();
        EngineConsole.Reset();
        // Undoes the claim made by the threading test. If it stayed, setters called from a later
        // test on a different thread would throw.
        EngineThread.Release();
        // Directory.Delete throws when the folder is missing, and a test that never saves may not
        // have created it.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string FilePath => Path.Combine(_folder, "prefs.json");

    private string DamagedPath => Path.Combine(_folder, "prefs.json.bad");

    /// <summary>
    /// Reset forgets the values in memory without writing them, so anything not saved before this
    /// call is lost.
    /// </summary>
    private static void Reload() => Preferences.Reset();

    [Fact]
    public void ValuesAndTheirTypesSurviveASaveAndAReload()
    {
        Preferences.SetInt("count", -123456789);
        Preferences.SetFloat("volume", 0.1f);
        Preferences.SetFloat("huge", float.MaxValue);
        // JSON has no number literal for NaN or the infinities, so these values check that the
        // store writes them in a form it can read back.
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("inf", float.NegativeInfinity);
        Preferences.SetString("name", "玩家 \"one\"\n\\");
        Preferences.SetString("empty", "");
        Preferences.Save();
        Reload();

        Assert.Equal(-123456789, Preferences.GetInt("count"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.Equal(float.MaxValue, Preferences.GetFloat("huge"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("inf"));
        Assert.Equal("玩家 \"one\"\n\\", Preferences.GetString("name"));
        // The fallback differs from the stored value, so this shows that an empty string isn't
        // taken for a missing key.
        Assert.Equal("", Preferences.GetString("empty", "default"));
        Assert.Equal(-1, Preferences.GetInt("volume", -1));
    }

    [Fact]
    public void AHandWrittenFileIsReadOnFirstUse()
    {
        Directory.CreateDirectory(_folder);
        // Each key maps to an object with a type name and a value. The file is written after the
        // constructor's Reset and still gets read, so loading waits until the first access.
        File.WriteAllText(FilePath, """
            {
              "level": { "type": "int", "value": 7 },
              "speed": { "type": "float", "value": 1.5 },
              "lang": { "type": "string", "value": "zh" }
            }
            """);

        Assert.Equal(7, Preferences.GetInt("level"));
        Assert.Equal(1.5f, Preferences.GetFloat("speed"));
        Assert.Equal("zh", Preferences.GetString("lang"));
    }

    [Fact]
    public void ValuesThatWereNotSavedAreGoneAfterAReload()
    {
        Preferences.SetInt("kept", 1);
        Preferences.Save();
        Preferences.SetInt("lost", 2);
        Reload();

        Assert.Equal(1, Preferences.GetInt("kept"));
        Assert.False(Preferences.HasKey("lost"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadingAnotherTypeGivesTheDefault(string stored, string read)
    {
        // The Theory rows cover the six ways to store one of the three types and read another.
        switch (stored)
        {
            case "int": Preferences.SetInt("k", 5); break;
            case "float": Preferences.SetFloat("k", 5f); break;
            default: Preferences.SetString("k", "5"); break;
        }
        Preferences.Save();
        Reload();

        // The key exists whatever its type; only the typed getters fall back.
        Assert.True(Preferences.HasKey("k"));
        // The defaults differ from the stored 5, so a getter that converted between types, such as
        // "5" to 5, would fail here.
        switch (read)
        {
            case "int": Assert.Equal(-9, Preferences.GetInt("k", -9)); break;
            case "float": Assert.Equal(-9f, Preferences.GetFloat("k", -9f)); break;
            default: Assert.Equal("d", Preferences.GetString("k", "d")); break;
        }
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        Preferences.SetInt("k", 1);
        Preferences.SetString("k", "a");

        Assert.Equal(-1, Preferences.GetInt("k", -1));
        Assert.Equal("a", Preferences.GetString("k"));
    }

    [Fact]
    public void SavingLeavesOnlyThePreferencesFile()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.SetInt("a", 2);
        Preferences.Save();

        // The second save goes over an existing file, and neither save may leave a temporary or
        // backup file beside it.
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
        Reload();
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    [Fact]
    public void AFailedSaveThrowsAndLeavesNoTemporaryFile()
    {
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(FilePath);
        Preferences.SetInt("a", 1);

        var error = Assert.Throws<IOException>(Preferences.Save);

        Assert.Contains(FilePath, error.Message);
        // GetFiles doesn't list folders, so the blocking folder named prefs.json isn't counted. An
        // empty result means the temporary file was removed after the failure.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void SaveIfDirtyWritesOnlyWhenSomethingChanged()
    {
        // Reading a missing key returns 0 and must not mark the store as changed, so the
        // SaveIfDirty that follows writes no file.
        Assert.Equal(0, Preferences.GetInt("a"));
        Preferences.SaveIfDirty();
        Assert.False(File.Exists(FilePath));

        Preferences.SetInt("a", 3);
        Preferences.SaveIfDirty();
        Reload();

        Assert.Equal(3, Preferences.GetInt("a"));
    }

    [Fact]
    public void SaveIfDirtyLogsAFailureInsteadOfThrowing()
    {
        // Blocks the save with a folder in the file's place, as in the test of Save, but here the
        // failure must end up as a console error naming the path.
        Directory.CreateDirectory(FilePath);
        Preferences.SetInt("a", 1);

        Preferences.SaveIfDirty();

        Assert.Contains(_console.Errors, e => e.Message.Contains(FilePath, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "a": 5 }""")]
    [InlineData("""{ "a": { "type": "int", "value": "5" } }""")]
    [InlineData("""{ "a": { "type": "int", "value": 1e20 } }""")]
    [InlineData("""{ "a": { "type": "bool", "value": true } }""")]
    [InlineData("""{ "a": { "type": "int" } }""")]
    [InlineData("""{ "b": { "type": "int", "value": 2 }, "a": { "type": "float", "value": "fast" } }""")]
    public void ADamagedFileIsLoggedKeptAsideAndReplacedByAnEmptySet(string damaged)
    {
        // The rows range from broken JSON and a wrong root to faults in a single entry: not an
        // object, wrong value type, 1e20 overflowing an int, an unknown type, or no value at all.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, damaged);

        Assert.Equal(4, Preferences.GetInt("a", 4));
        // In the last row "b" is valid and comes before the bad entry, yet it must be gone too:
        // one bad entry rejects the whole file.
        Assert.False(Preferences.HasKey("b"));

        // Two reads have happened by now but only one warning may appear, so the damaged file is
        // handled once and not on each access.
        var warning = Assert.Single(_console.Entries, e => e.Type == LogType.Warning);
        Assert.Contains(FilePath, warning.Message);
        Assert.Equal(damaged, File.ReadAllText(DamagedPath));
        // The file is moved aside, not copied, which leaves the normal path free for the next
        // save.
        Assert.False(File.Exists(FilePath));

        Preferences.SetInt("a", 1);
        Preferences.Save();
        Reload();
        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.Equal(damaged, File.ReadAllText(DamagedPath));
    }

    [Fact]
    public void AFileOfBinaryJunkCountsAsDamaged()
    {
        Directory.CreateDirectory(_folder);
        byte[] junk = [0xFF, 0xFE, 0x00, 0x7B, 0xC3];
        File.WriteAllBytes(FilePath, junk);

        Assert.False(Preferences.HasKey("a"));

        // Comparing raw bytes shows that the file was set aside untouched, not decoded and written
        // again as text.
        Assert.Equal(junk, File.ReadAllBytes(DamagedPath));
        Assert.Contains(_console.Entries, e => e.Type == LogType.Warning && e.Message.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void DeleteKeyRemovesOneKeyForGood()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetString("b", "x");
        Assert.True(Preferences.HasKey("a"));

        Preferences.DeleteKey("a");
        // Deleting a key that doesn't exist is accepted silently.
        Preferences.DeleteKey("never-set");

        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(9, Preferences.GetInt("a", 9));
        Preferences.Save();
        Reload();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal("x", Preferences.GetString("b"));
    }

    [Fact]
    public void DeleteAllRemovesEveryKeyForGood()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetFloat("b", 2f);
        // Saving first puts the keys on disk. DeleteAll must then mark the store as changed, or
        // SaveIfDirty would skip the write and the reload would bring them back.
        Preferences.Save();
        Reload();

        Preferences.DeleteAll();
        Preferences.SaveIfDirty();
        Reload();

        Assert.False(Preferences.HasKey("a"));
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public async Task MutatingOffTheMainThreadThrowsButReadingDoesNot()
    {
        Preferences.SetInt("a", 1);
        EngineThread.ClaimCurrent();

        // Record.Exception catches the failure inside the task, so the read after it still runs on
        // the same worker thread.
        var (setError, read) = await Task.Run(() => (Record.Exception(() => Preferences.SetInt("a", 2)), Preferences.GetInt("a")));

        var error = Assert.IsType<InvalidOperationException>(setError);
        Assert.Contains("Preferences.SetInt", error.Message);
        // Still 1, so the refused call was stopped before it changed the value.
        Assert.Equal(1, read);
    }
}
