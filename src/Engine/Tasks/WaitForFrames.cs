namespace Engine.Tasks;

/// <summary>
/// A coroutine yield: resumes in the update timing of the frame <see cref="Frames"/> after the yield's frame
/// (0 and 1 both mean the next frame).
/// </summary>
public sealed class WaitForFrames
{
    public WaitForFrames(int frames)
    {
        if (frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "a frame count cannot be negative");
        }
        Frames = frames;
    }

    public int Frames { get; }
}
