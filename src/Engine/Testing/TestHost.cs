using Engine.Core;

namespace Engine.Testing;

/// <summary>
/// A headless engine for tests: a manual clock, a console that captures every entry and a fresh data folder.
/// Frames run only when the test steps them. Disposing resets every engine static and deletes the folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const double DefaultFrameTime = 1d / 60d;

    public TestHost()
    {
        EngineStatics.ResetAll();
        Clock = new ManualClock();
        Console = new CapturingConsoleSink();
        EngineConsole.AddSink(Console);
        DataFolder = Path.Combine(Path.GetTempPath(), "gameshell-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetPersistentDataPath(DataFolder);
        Host = new EngineHost(Clock);
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public CapturingConsoleSink Console { get; }

    /// <summary>The persistent data folder of this test.</summary>
    public string DataFolder { get; }

    /// <summary>Advances the clock by one frame time and runs a frame.</summary>
    public void Step(double seconds = DefaultFrameTime)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    public void StepFrames(int frames, double seconds = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>
    /// Steps frames until the condition holds, at most <paramref name="maxFrames"/>; returns the number of
    /// frames run. Fails the test when the condition never held.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, double seconds = DefaultFrameTime, string? what = null)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }
            Step(seconds);
        }
        if (condition())
        {
            return maxFrames;
        }
        throw new TimeoutException($"{what ?? "the condition"} did not hold within {maxFrames} frames");
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere only leaves a temp folder behind.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
