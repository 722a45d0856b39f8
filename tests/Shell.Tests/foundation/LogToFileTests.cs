/*
 * Checks LogToFile, a component that queues console entries and writes them to a text file in the
 * data folder. Waking names the file after the local wall-clock time and creates it empty; queued
 * entries reach it on a frame step or on quit, while IsWriteFile is on. Culture, clock source and
 * the component's static state are ambient, so the constructor sets them up before a test and
 * Dispose restores the culture and resets the component. A typical test calls Wake, logs, steps
 * the host and reads the messages back through Conditions.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class LogToFileTests : IDisposable
{
    /// <summary>
    /// Closes each entry in the file; two newlines follow it, which leaves a blank line between
    /// entries.
    /// </summary>
    private const string Separator = "==================本条日志结束==============";
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    // 14:04:05.678 in Berlin.
    private static readonly DateTimeOffset Noonish = new(2024, 3, 5, 13, 4, 5, 678, TimeSpan.Zero);

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly TestHost _t = new();
    /// <summary>
    /// Stands still unless a test moves UtcNow, which makes file names and time stamps exact.
    /// </summary>
    private readonly FixedWallClock _clock = new(Noonish, Berlin);

    public LogToFileTests()
    {
        LogToFile.ResetForTests();
        // The file name follows the current culture's date format; fixing the culture gives
        // 03_05_2024_14_04_05.txt on any machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        WallClock.Source = _clock;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        LogToFile.ResetForTests();
        _t.Dispose();
    }

    /// <summary>
    /// The name is the culture's own date and time text with slashes, colons and spaces turned into
    /// underscores. German dots stay, and US English keeps its single digits and PM.
    /// </summary>
    [Theory]
    [InlineData("", "03_05_2024_14_04_05.txt")]
    [InlineData("de-DE", "05.03.2024_14_04_05.txt")]
    [InlineData("en-US", "3_5_2024_2_04_05_PM.txt")]
    public void WakingNamesTheFileAfterTheLocalTimeAndStartsItEmpty(string culture, string expectedName)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var path = _t.DataFolder + "/" + expectedName;
        // A file of the same name from an earlier run is replaced.
        File.WriteAllText(path, "old run");

        Wake();

        Assert.Equal([path], LogFiles());
        // Reads bytes rather than text, because decoding would hide a byte order mark.
        Assert.Empty(File.ReadAllBytes(path));
        var announced = Assert.Single(_t.Console.Entries);
        // The path is announced as an Error entry although nothing failed, and the empty file
        // shows that the component does not record its own announcement.
        Assert.Equal(new ConsoleEntry(LogType.Error, "写入日志路径:" + path, ""), announced);
    }

    [Fact]
    public void EachFrameAppendsTheEntriesSinceWakingInTheEntryFormat()
    {
        // Logged before the component listens, so the expected file text starts with the entry
        // after it.
        EngineConsole.Log("before waking");
        Wake();
        // The braces must reach the file as they are, not be taken as format placeholders.
        EngineConsole.Log("a {0} {x}");
        // Moves the stamp of the next entry from 05.678 to 05.688, which shows that the time is
        // taken when an entry is logged, not when the frame writes it.
        _clock.UtcNow += TimeSpan.FromMilliseconds(10);
        EngineConsole.Write(LogType.Warning, "w", "at Foo()");

        _t.Step();

        var bytes = File.ReadAllBytes(Assert.Single(LogFiles()));
        // 0xEF is the first byte of the UTF-8 byte order mark, which the file must not carry.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(
            "类型：Log    时间：14:04:05.678  \nCondition:a {0} {x}\n堆栈\n" + Separator + "\n\n" +
            "类型：Warning    时间：14:04:05.688  \nCondition:w\n堆栈at Foo()\n" + Separator + "\n\n",
            System.Text.Encoding.UTF8.GetString(bytes));

        EngineConsole.LogError("next");
        _t.Step();

        // Each entry appears once after two writing frames: the second frame appends, and what the
        // first one wrote has left the queue.
        Assert.Equal(["a {0} {x}", "w", "next"], Conditions());
    }

    [Fact]
    public void WithWritingOffTheFileStaysEmptyAndTheEntriesWaitUntilItIsOn()
    {
        var log = Wake(isWriteFile: false);
        EngineConsole.Log("kept");
        _t.StepFrames(3);

        Assert.Empty(File.ReadAllBytes(Assert.Single(LogFiles())));
        // With writing off at waking, the path announcement is left out too, though the file is
        // still created.
        Assert.DoesNotContain(_t.Console.Messages, m => m.StartsWith("写入日志路径:", StringComparison.Ordinal));

        log.IsWriteFile = true;
        _t.Step();

        Assert.Equal(["kept"], Conditions());
    }

    [Fact]
    public void WhileWritingIsOffTheQueueKeepsOnlyTheNewestEntries()
    {
        var log = Wake(isWriteFile: false);
        // The bound is inclusive, so one entry more than the queue holds is added: e0 falls out,
        // and e1 up to the entry numbered MaxQueuedEntries remain.
        for (var i = 0; i <= LogToFile.MaxQueuedEntries; i++)
        {
            log.OnLogCallBack("e" + i.ToString(CultureInfo.InvariantCulture), "", LogType.Log);
        }

        log.IsWriteFile = true;
        _t.Step();

        var conditions = Conditions();
        Assert.Equal(LogToFile.MaxQueuedEntries, conditions.Count);
        Assert.Equal("e1", conditions[0]);
        Assert.Equal("e" + LogToFile.MaxQueuedEntries.ToString(CultureInfo.InvariantCulture), conditions[^1]);
    }

    [Fact]
    public void AnEntryFromAWorkerThreadIsInTheFileAfterTheNextFrame()
    {
        Wake();
        var worker = new Thread(() => LLog.LogGreen("from ", "worker"));
        worker.Start();
        // Joining makes sure the entry is queued before the checks. The file is still empty then,
        // so the write belongs to the frame and not to the logging thread.
        worker.Join();

        Assert.Empty(Conditions());
        _t.Step();
        Assert.Equal(["from worker"], Conditions());
    }

    [Fact]
    public void QuittingWritesWhatIsStillQueued()
    {
        Wake();
        EngineConsole.Log("last words");

        // No frame is stepped after the entry, so quitting alone has to write it.
        _t.Host.Quit();

        Assert.Equal(["last words"], Conditions());
    }

    [Fact]
    public void TwoComponentsWakingInTheSameSecondKeepTwoFiles()
    {
        Wake();
        EngineConsole.Log("before");
        _t.Step();
        // 678 + 300 = 978 ms, still within 14:04:05, so the second component arrives at the same
        // file name. Unlike a file left by an earlier run, the first component's file is not
        // replaced; the newcomer gets the suffix _2.
        _clock.UtcNow += TimeSpan.FromMilliseconds(300);

        var second = Wake();
        EngineConsole.Log("after");
        _t.Step();

        var first = _t.DataFolder + "/03_05_2024_14_04_05.txt";
        var other = _t.DataFolder + "/03_05_2024_14_04_05_2.txt";
        Assert.Equal([first, other], LogFiles());
        // The first component is still listening and records the second one's announcement, while
        // the second file starts after it.
        Assert.Equal(["before", "写入日志路径:" + other, "after"], Conditions(first));
        Assert.Equal(["after"], Conditions(other));
        Assert.Same(second, LogToFile.instance);
    }

    [Fact]
    public void InstanceGivesTheWokenComponentElseOneOnALogObjectThatSurvivesSceneLoads()
    {
        var woken = Wake();
        Assert.Same(woken, LogToFile.instance);
        Assert.Null(SceneObject.Find("=====log========="));

        // Destroys at once rather than at the end of the frame, so the next read of instance has
        // to create a component.
        EngineObject.DestroyImmediate(woken.SceneObject);
        var created = LogToFile.instance;

        Assert.NotSame(woken, created);
        Assert.Same(created, LogToFile.instance);
        Assert.Equal("=====log=========", created.SceneObject.Name);
        Assert.Equal(SceneManager.PersistentSceneName, created.SceneObject.Scene.Name);
    }

    private static LogToFile Wake(bool isWriteFile = true)
    {
        var holder = new SceneObject("log holder");
        // The component is added while its holder is inactive, so it wakes only at SetActive(true)
        // and already sees the chosen IsWriteFile. The flag decides at waking whether the path is
        // announced.
        holder.SetActive(false);
        var log = holder.AddComponent<LogToFile>();
        log.IsWriteFile = isWriteFile;
        holder.SetActive(true);
        return log;
    }

    [Fact]
    public void A_scene_document_can_carry_the_component_with_writing_switched_off()
    {
        var document = Engine.Templates.TemplateDocument.Parse(
            """{ "roots": [ { "name": "Log", "components": [ { "type": "LogToFile", "IsWriteFile": false } ] } ] }""", "Log.scene");
        var loader = new Engine.Templates.TemplateLoader(ShellComponentTypes.CreateRegistry(), null);

        var log = Assert.Single(loader.BuildScene(document)).GetComponent<LogToFile>()!;
        EngineConsole.Log("queued, not written");
        _t.Step();

        // The missing announcement shows that the loader sets the flag before the component wakes.
        Assert.False(log.IsWriteFile);
        Assert.Empty(File.ReadAllBytes(Assert.Single(LogFiles())));
        Assert.DoesNotContain(_t.Console.Messages, m => m.StartsWith("写入日志路径:", StringComparison.Ordinal));
    }

    /// <summary>
    /// GetFiles promises no order, so the paths are sorted by character code; that puts "_05.txt"
    /// before "_05_2.txt", since '.' is below '_'.
    /// </summary>
    private string[] LogFiles() => Directory.GetFiles(_t.DataFolder, "*.txt").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Without a path the data folder must hold exactly one log file, or the assertion fails. The
    /// pattern stops at the first line break, so it gives only the first line of a message.
    /// </summary>
    private List<string> Conditions(string? path = null)
    {
        var text = File.ReadAllText(path ?? Assert.Single(LogFiles()));
        return Regex.Matches(text, "Condition:(.*)\n").Select(m => m.Groups[1].Value).ToList();
    }
}
