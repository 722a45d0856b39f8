namespace ChainActionNS;

/// <summary>A step that pauses its chain and hands it a callback that resumes it.</summary>
public interface IChainResumeCallback
{
    /// <summary>Starts the step's work; <paramref name="resumeCallback"/> resumes the chain when called (main thread).</summary>
    void ExecuteAction(Action resumeCallback);
}
