namespace Engine.Animation;

/// <summary>
/// A named state of an <see cref="Animator"/>, played as a procedural clip: over <see cref="Duration"/> seconds its
/// curves, sampled at the normalised time 0 to 1, drive the object's uniform local scale and its local rotation
/// about z (degrees). A curve left unset leaves that property alone.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
    }

    public string Name { get; }

    /// <summary>Seconds of one play; 0 applies the end values at once.</summary>
    public float Duration { get; }

    /// <summary>Uniform local scale over normalised time; none leaves the scale alone.</summary>
    public AnimationCurve? Scale { get; init; }

    /// <summary>Local rotation about z in degrees over normalised time; none leaves the rotation alone.</summary>
    public AnimationCurve? RotationZ { get; init; }

    /// <summary>Plays again from the start when it ends, until another state is played or the animator stops.</summary>
    public bool Loop { get; init; }
}
