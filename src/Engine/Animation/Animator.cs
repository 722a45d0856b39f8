using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A stand-in for a state-machine animator: named <see cref="AnimatorState"/>s played one at a time as procedural
/// clips on this object's transform. <see cref="Play"/> samples the state's start at once; each Update (scaled time)
/// advances it, and a state that is not looping stops writing once it has applied its end values. Every play is
/// recorded (the last <see cref="HistoryLength"/> in <see cref="History"/>, all of them in the counts) so tests can
/// see what played when. Advancing allocates nothing. Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>How many recent plays <see cref="History"/> keeps.</summary>
    public const int HistoryLength = 32;

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _playCounts = new(StringComparer.Ordinal);
    private readonly Queue<AnimatorPlay> _history = new(HistoryLength);
    private AnimatorState? _playing;
    private float _elapsed;

    /// <summary>The state now playing; none when idle.</summary>
    public string? CurrentState => _playing?.Name;

    /// <summary>True while a state plays (a non-looping one until its end values are applied).</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>Seconds played of the current state.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The most recent plays, oldest first.</summary>
    public IReadOnlyCollection<AnimatorPlay> History => _history;

    /// <summary>The names of the states, in the order they were added.</summary>
    public IEnumerable<string> StateNames => _states.Keys;

    /// <summary>Adds or replaces a state.</summary>
    public Animator AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states[state.Name] = state;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>How often <paramref name="stateName"/> was asked for since the animator was made.</summary>
    public int PlayCount(string stateName) => _playCounts.GetValueOrDefault(stateName);

    /// <summary>
    /// Plays the state from its start, replacing the one playing, and applies its first values now. An unknown name
    /// is recorded and logged as a warning; the current state goes on.
    /// </summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EngineThread.AssertMain("Animator.Play");
        var found = _states.TryGetValue(stateName, out var state);
        Record(stateName, found);
        if (!found)
        {
            EngineConsole.LogWarning("Animator: no state \"" + stateName + "\" on " + Name);
            return;
        }
        _playing = state;
        _elapsed = 0f;
        Apply(state!, 0f);
        if (state!.Duration <= 0f && !state.Loop)
        {
            Apply(state, 1f);
            _playing = null;
        }
    }

    /// <summary>Stops the current state where it stands.</summary>
    public void Stop() => _playing = null;

    /// <summary>Advances the playing state by <paramref name="deltaTime"/> seconds (what Update does each frame).</summary>
    public void Advance(float deltaTime)
    {
        if (_playing is not { } state || !(deltaTime > 0f))
        {
            return;
        }
        _elapsed += deltaTime;
        if (_elapsed < state.Duration)
        {
            Apply(state, _elapsed / state.Duration);
            return;
        }
        if (state.Loop && state.Duration > 0f)
        {
            _elapsed %= state.Duration;
            Apply(state, _elapsed / state.Duration);
            return;
        }
        Apply(state, 1f);
        _playing = null;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    private void Apply(AnimatorState state, float t)
    {
        var transform = Transform;
        if (state.Scale is { } scale)
        {
            transform.LocalScale = new Vector3(scale.Evaluate(t));
        }
        if (state.RotationZ is { } rotation)
        {
            var euler = transform.LocalEulerAngles;
            transform.LocalEulerAngles = euler with { Z = rotation.Evaluate(t) };
        }
    }

    private void Record(string stateName, bool found)
    {
        _playCounts[stateName] = _playCounts.GetValueOrDefault(stateName) + 1;
        if (_history.Count == HistoryLength)
        {
            _history.Dequeue();
        }
        _history.Enqueue(new AnimatorPlay(stateName, Time.FrameCount, Time.ScaledTimeAsDouble, found));
    }
}
