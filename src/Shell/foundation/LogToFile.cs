using System.Globalization;
using System.Text;
using Engine.Core;

/// <summary>
/// Appends every console entry, from any thread, to one text file per run under the persistent data folder.
/// Entries are queued by the threaded log callback and written once a frame (LateUpdate) on the main thread,
/// and once more when the application quits.
/// </summary>
/// <remarks>
/// The queue keeps at most <see cref="MaxQueuedEntries"/> entries, dropping the oldest: while writing is off
/// nothing empties it, and an unbounded queue would grow for the whole run.
/// </remarks>
public sealed class LogToFile : Behaviour
{
    /// <summary>The most entries waiting to be written; beyond it the oldest are dropped.</summary>
    internal const int MaxQueuedEntries = 10_000;

    private const string EntryFormat =
        "类型：{0}    时间：{1} \nCondition:{2}\n堆栈{3}\n==================本条日志结束==============\n";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Paths taken by components of this process, so a second component waking in the same second
    // neither reuses nor deletes the first one's file.
    private static readonly HashSet<string> _claimedPaths = new(StringComparer.Ordinal);

    private static LogToFile? _instance;

    /// <summary>Whether entries are written; read at wake (to announce the path) and on every frame.</summary>
    public bool IsWriteFile = true;

    private string _fileName = string.Empty;
    private string _filePath = string.Empty;
    private readonly Queue<string> stack = new();
    private readonly object obj = new();

    /// <summary>The remembered component; when there is none, one on a new object that survives scene loads.</summary>
    public static LogToFile instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var holder = new SceneObject("=====log=========");
                DontDestroyOnLoad(holder);
                _instance = holder.AddComponent<LogToFile>();
            }
            return _instance;
        }
    }

    /// <summary>The current local time as "HH:mm:ss.fff" followed by one blank.</summary>
    public static string GetLogTime() =>
        WallClock.LocalNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " ";

    /// <summary>The threaded log callback: formats one entry and queues it. Any thread.</summary>
    public void OnLogCallBack(string condition, string stackTrace, LogType type)
    {
        lock (obj)
        {
            var entry = string.Format(CultureInfo.InvariantCulture, EntryFormat, type.ToString(), GetLogTime(), condition, stackTrace);
            if (stack.Count >= MaxQueuedEntries)
            {
                stack.Dequeue();
            }
            stack.Enqueue(entry);
        }
    }

    /// <summary>Replaces any file at the log path with an empty one.</summary>
    public void CreateFile()
    {
        if (File.Exists(_filePath))
        {
            File.Delete(_filePath);
        }
        File.Create(_filePath).Dispose();
    }

    /// <summary>Test hook: forgets the remembered component and the paths taken so far.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _claimedPaths.Clear();
    }

    protected override void Awake()
    {
        _instance = this;
        var folder = Application.PersistentDataPath;
        var baseName = FileNameFor(WallClock.LocalNow);
        _fileName = baseName + ".txt";
        _filePath = folder + "/" + _fileName;
        for (var n = 2; !_claimedPaths.Add(_filePath); n++)
        {
            _fileName = baseName + "_" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
            _filePath = folder + "/" + _fileName;
        }
        if (IsWriteFile)
        {
            // Logged before subscribing, so it never reaches this file.
            EngineConsole.LogError("写入日志路径:" + _filePath);
        }
        EngineConsole.LogMessageReceivedThreaded += OnLogCallBack;
        CreateFile();
    }

    protected override void LateUpdate() => WriteQueue();

    protected override void OnApplicationQuit() => WriteQueue();

    // The culture's general date-time text, made safe as a file name.
    private static string FileNameFor(DateTime localTime)
    {
        var text = localTime.ToString("G", CultureInfo.CurrentCulture).ToCharArray();
        for (var i = 0; i < text.Length; i++)
        {
            // Any blank, including the narrow no-break space some cultures put before AM/PM.
            if (text[i] is '/' or ':' || char.IsWhiteSpace(text[i]))
            {
                text[i] = '_';
            }
        }
        return new string(text);
    }

    private void WriteQueue()
    {
        if (!IsWriteFile)
        {
            return;
        }
        lock (obj)
        {
            using var writer = new StreamWriter(_filePath, append: true, Utf8NoBom);
            writer.NewLine = "\n";
            while (stack.Count > 0)
            {
                writer.WriteLine(stack.Dequeue());
            }
        }
    }
}
