using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// The hash-argument tween facade over the one tween core: tweens described by a table of named arguments (see
/// <see cref="Hash"/>) on a scene object, whose callbacks go by method name to the object's
/// <see cref="IHashTweenReceiver"/> components. A value tween, a scale tween, and a stop of every tween this facade
/// runs on an object. Tweens advance in the Tweens phase on scaled time, from the frame they are made in (see
/// <see cref="Tween"/>); a destroyed object ends its tweens silently. Main thread only.
/// </summary>
/// <remarks>
/// Argument names are case-insensitive. <see cref="ValueTo"/> takes "from", "to" (numbers, required), "time"
/// (seconds, default 1), "delay" (default 0), "easetype" (an <see cref="EaseType"/>, its name or its number; default
/// <see cref="DefaultEase"/>), "onupdate" and "oncomplete" (method names). <see cref="ScaleTo"/> takes "scale" (a
/// <see cref="Vector3"/>, required), "time", "delay", "easetype" and "oncomplete". Anything else, or a value of the
/// wrong kind, throws <see cref="ArgumentException"/> naming the argument, before anything starts.
/// </remarks>
public static class HashTweens
{
    /// <summary>The ease of a hash that names none.</summary>
    public const EaseType DefaultEase = EaseType.OutExpo;

    private static readonly string[] _valueKeys = ["from", "to", "time", "delay", "easetype", "onupdate", "oncomplete"];
    private static readonly string[] _scaleKeys = ["scale", "time", "delay", "easetype", "oncomplete"];

    // One pair of tags per object: kill by tag finds this facade's tweens only, never the general facade's.
    private static readonly ConditionalWeakTable<SceneObject, Tags> _tags = new();

    /// <summary>Arguments from alternating names and values: Hash("from", 0, "to", 10, "time", 2).</summary>
    public static Dictionary<string, object?> Hash(params object?[] namesAndValues)
    {
        ArgumentNullException.ThrowIfNull(namesAndValues);
        if (namesAndValues.Length % 2 != 0)
        {
            throw new ArgumentException($"a hash takes names and values in pairs; got {namesAndValues.Length} items", nameof(namesAndValues));
        }
        var hash = new Dictionary<string, object?>(namesAndValues.Length / 2, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < namesAndValues.Length; i += 2)
        {
            if (namesAndValues[i] is not string name)
            {
                throw new ArgumentException($"hash item {i} must be an argument name, not {namesAndValues[i] ?? "null"}", nameof(namesAndValues));
            }
            hash[name] = namesAndValues[i + 1];
        }
        return hash;
    }

    /// <summary>
    /// Tweens a number from "from" to "to" (interpolated in double precision; exactly "to" at the end). After every
    /// advance the "onupdate" method receives the current value; at the end the "oncomplete" method receives "to".
    /// The receivers are the object's <see cref="IHashTweenReceiver"/> components when the tween is made; a name that
    /// none of them handles gives one warning.
    /// </summary>
    public static Tween ValueTo(SceneObject target, IReadOnlyDictionary<string, object?> args)
    {
        var (tags, hash) = Prepare(target, args, _valueKeys, nameof(ValueTo));
        var from = Number(hash, "from", null);
        var to = Number(hash, "to", null);
        var timing = Timing.Of(hash);
        var messenger = new Messenger(target, Name(hash, "onupdate"), Name(hash, "oncomplete"), from);
        var tween = Tweens.To(() => from, messenger.Set, to, timing.Time, LerpDouble);
        if (messenger.UpdateMethod is not null)
        {
            tween.OnUpdate(messenger.Update);
        }
        if (messenger.CompleteMethod is not null)
        {
            tween.OnComplete(() => messenger.Complete(to));
        }
        return timing.Apply(tween, tags.Value, target);
    }

    /// <summary>
    /// Tweens the object's local scale to "scale"; "oncomplete" receives 1 at the end. A scale tween that this facade
    /// already runs on the object is stopped first (without completing), so the newest one alone writes the scale.
    /// </summary>
    public static Tween ScaleTo(SceneObject target, IReadOnlyDictionary<string, object?> args)
    {
        var (tags, hash) = Prepare(target, args, _scaleKeys, nameof(ScaleTo));
        if (!hash.TryGetValue("scale", out var scaleValue) || scaleValue is not Vector3 scale)
        {
            throw new ArgumentException($"{nameof(ScaleTo)} needs \"scale\" as a Vector3", nameof(args));
        }
        var timing = Timing.Of(hash);
        var complete = Name(hash, "oncomplete");
        Tweens.Kill(tags.Scale);
        var tween = target.Transform.ScaleTo(scale, timing.Time);
        if (complete is not null)
        {
            var messenger = new Messenger(target, null, complete, 0d);
            tween.OnComplete(() => messenger.Complete(1d));
        }
        return timing.Apply(tween, tags.Scale, target);
    }

    /// <summary>
    /// Stops every tween of this facade on the object, now and without completing; returns how many. Safe from
    /// inside those tweens' own callbacks: the tween that is calling back writes nothing more.
    /// </summary>
    public static int Stop(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EngineThread.AssertMain(nameof(Stop));
        if (!_tags.TryGetValue(target, out var tags))
        {
            return 0;
        }
        return Tweens.Kill(tags.Value) + Tweens.Kill(tags.Scale);
    }

    /// <summary>The general ease that plays for a hash-argument ease; undefined values play <see cref="DefaultEase"/>.</summary>
    public static Ease ToEase(EaseType ease) =>
        ease is >= EaseType.Linear and <= EaseType.InOutBounce ? (Ease)((int)ease + 1) : (Ease)((int)DefaultEase + 1);

    private static (Tags Tags, IReadOnlyDictionary<string, object?> Hash) Prepare(
        SceneObject target, IReadOnlyDictionary<string, object?> args, string[] known, string what)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!target.IsAlive())
        {
            throw new ArgumentException($"{what} needs a live scene object", nameof(target));
        }
        EngineThread.AssertMain(what);
        // A hash made elsewhere may compare names exactly; read it through a case-insensitive copy then.
        var hash = args is Dictionary<string, object?> { Comparer: var comparer } dictionary && ReferenceEquals(comparer, StringComparer.OrdinalIgnoreCase)
            ? dictionary
            : new Dictionary<string, object?>(args, StringComparer.OrdinalIgnoreCase);
        foreach (var name in hash.Keys)
        {
            if (Array.IndexOf(known, name.ToLowerInvariant()) < 0)
            {
                throw new ArgumentException($"{what} takes no argument \"{name}\" (it takes {string.Join(", ", known)})", nameof(args));
            }
        }
        return (_tags.GetValue(target, static o => new Tags(o)), hash);
    }


    private static double Number(IReadOnlyDictionary<string, object?> hash, string name, double? fallback)
    {
        if (!hash.TryGetValue(name, out var value) || value is null)
        {
            return fallback ?? throw new ArgumentException($"the hash needs \"{name}\"", nameof(hash));
        }
        var number = value switch
        {
            double d => d,
            float f => f,
            int i => i,
            long l => l,
            short s => s,
            byte b => b,
            uint u => u,
            decimal m => (double)m,
            _ => throw new ArgumentException($"\"{name}\" must be a number, not {value.GetType().Name}", nameof(hash)),
        };
        if (double.IsNaN(number) || double.IsInfinity(number))
        {
            throw new ArgumentException($"\"{name}\" must be a finite number, not {number.ToString(CultureInfo.InvariantCulture)}", nameof(hash));
        }
        return number;
    }

    private static string? Name(IReadOnlyDictionary<string, object?> hash, string name) =>
        !hash.TryGetValue(name, out var value) || value is null ? null
        : value as string ?? throw new ArgumentException($"\"{name}\" must be a method name", nameof(hash));

    private static EaseType ReadEase(IReadOnlyDictionary<string, object?> hash)
    {
        if (!hash.TryGetValue("easetype", out var value) || value is null)
        {
            return DefaultEase;
        }
        if (value is EaseType ease && Enum.IsDefined(ease))
        {
            return ease;
        }
        if (value is string text && Enum.TryParse<EaseType>(text, ignoreCase: true, out var named) && Enum.IsDefined(named)
            && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return named;
        }
        if (value is int or long && Convert.ToInt64(value, CultureInfo.InvariantCulture) is var n
            && n >= (long)EaseType.Linear && n <= (long)EaseType.InOutBounce)
        {
            return (EaseType)n;
        }
        throw new ArgumentException($"\"easetype\" must be an EaseType, its name or its number 0 to {(int)EaseType.InOutBounce}, not {value}", "hash");
    }

    // Weighted so that rolls between far-apart values (the ends of the double range) stay finite.
    private static double LerpDouble(double a, double b, float t) => a * (1d - t) + b * t;

    /// <summary>The settings every hash tween takes, read before anything starts.</summary>
    private readonly record struct Timing(float Time, float Delay, EaseType Ease)
    {
        public static Timing Of(IReadOnlyDictionary<string, object?> hash) =>
            new((float)Number(hash, "time", 1d), (float)Number(hash, "delay", 0d), ReadEase(hash));

        public Tween Apply(Tween tween, object tag, SceneObject target) =>
            tween.SetDelay(Delay).SetEase(ToEase(Ease)).SetTarget(tag).SetLink(target);
    }

    private sealed class Tags(SceneObject owner)
    {
        public readonly object Value = new Tag(owner, "value");
        public readonly object Scale = new Tag(owner, "scale");
    }

    private sealed class Tag(SceneObject owner, string kind)
    {
        public override string ToString() => $"{kind} tweens of {owner.Name}";
    }

    /// <summary>Holds the current value and hands the named callbacks to the receivers found when the tween was made.</summary>
    private sealed class Messenger
    {
        private readonly SceneObject _target;
        private readonly IHashTweenReceiver[] _receivers;
        private double _value;
        private bool _warnedUpdate;
        private bool _warnedComplete;

        public Messenger(SceneObject target, string? update, string? complete, double start)
        {
            _target = target;
            UpdateMethod = update;
            CompleteMethod = complete;
            _value = start;
            _receivers = update is null && complete is null ? [] : target.GetComponents<IHashTweenReceiver>();
        }

        public string? UpdateMethod { get; }

        public string? CompleteMethod { get; }

        public void Set(double value) => _value = value;

        public void Update() => Send(UpdateMethod!, _value, ref _warnedUpdate);

        public void Complete(double end) => Send(CompleteMethod!, end, ref _warnedComplete);

        private void Send(string method, double value, ref bool warned)
        {
            var handled = false;
            foreach (var receiver in _receivers)
            {
                if (receiver is not EngineObject obj || obj.IsAlive())
                {
                    handled |= receiver.ReceiveHashTween(method, value);
                }
            }
            if (!handled && !warned)
            {
                warned = true;
                EngineConsole.LogWarning($"[HashTweens] no component on \"{_target.Name}\" has the callback \"{method}\"");
            }
        }
    }
}
