namespace Engine.Core;

/// <summary>
/// The engine's global random generator: Marsaglia's xorshift128 over four 32-bit words.
/// <para>
/// Seeding (<see cref="InitState"/>): x = (uint)seed, y = x * 1812433253 + 1, z = y * 1812433253 + 1,
/// w = z * 1812433253 + 1, all arithmetic modulo 2^32.
/// </para>
/// <para>
/// One step (<see cref="NextUInt"/>): t = x ^ (x &lt;&lt; 11); x = y; y = z; z = w;
/// w = w ^ (w &gt;&gt; 19) ^ t ^ (t &gt;&gt; 8); the result is the new w.
/// </para>
/// <para>
/// Every draw below consumes exactly one step. Anything that must reproduce the same numbers elsewhere
/// (the package builder's script marker table) relies on this definition, so it must not change.
/// </para>
/// <para>
/// Main thread (the engine is single-threaded; the package builder uses it from one thread). Until the
/// first seeding the generator seeds itself on first use from a non-constant source.
/// </para>
/// </summary>
public static class Random
{
    /// <summary>The seed that <see cref="Reset"/> applies.</summary>
    public const int DefaultSeed = 0;

    private const uint SeedMultiplier = 1812433253;

    private static uint _x;
    private static uint _y;
    private static uint _z;
    private static uint _w;
    private static bool _seeded;

    /// <summary>The generator's words; setting it continues the sequence from that point.</summary>
    public static RandomState State
    {
        get
        {
            EnsureSeeded();
            return new RandomState(_x, _y, _z, _w);
        }
        set
        {
            if (value.IsZero)
            {
                throw new ArgumentException("The all-zero state would only ever produce zeros.", nameof(value));
            }
            (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
            _seeded = true;
        }
    }

    /// <summary>
    /// A float in [0, 1], both ends included: the low 23 bits of one step divided by 2^23 - 1.
    /// </summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / 8388607f;

    /// <summary>Seeds the generator as described on the class; the same seed always gives the same draws.</summary>
    public static void InitState(int seed)
    {
        unchecked
        {
            _x = (uint)seed;
            _y = _x * SeedMultiplier + 1;
            _z = _y * SeedMultiplier + 1;
            _w = _z * SeedMultiplier + 1;
        }
        _seeded = true;
    }

    /// <summary>One xorshift128 step: a uniform 32-bit value.</summary>
    public static uint NextUInt()
    {
        EnsureSeeded();
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>
    /// A uniform integer from one step u. When max &gt; min: min + (u mod (max - min)), so the result lies in
    /// [min, max). When max &lt; min the bounds are mirrored: min - (u mod (min - max)), in (max, min].
    /// When they are equal: min, still consuming one step. The span is taken as an unsigned 32-bit
    /// difference, so the full int range works without overflow.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        var u = NextUInt();
        unchecked
        {
            if (maxExclusive > minInclusive)
            {
                return minInclusive + (int)(u % (uint)(maxExclusive - minInclusive));
            }
            if (maxExclusive < minInclusive)
            {
                return minInclusive - (int)(u % (uint)(minInclusive - maxExclusive));
            }
        }
        return minInclusive;
    }

    /// <summary>
    /// A float between the bounds, both included: min * (1 - v) + max * v with v = <see cref="Value"/>, clamped to
    /// the bounds against rounding. This form is exact at both ends and does not overflow for wide bounds. Bounds
    /// given the other way round give a result between them as well. Throws for a bound that is not finite, before
    /// drawing.
    /// </summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (!float.IsFinite(minInclusive) || !float.IsFinite(maxInclusive))
        {
            throw new ArgumentOutOfRangeException(float.IsFinite(minInclusive) ? nameof(maxInclusive) : nameof(minInclusive),
                "the bounds of a random float must be finite numbers");
        }
        var v = Value;
        var result = minInclusive * (1f - v) + maxInclusive * v;
        var low = Math.Min(minInclusive, maxInclusive);
        var high = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(result, low, high);
    }

    /// <summary>Test hook: reseeds with <see cref="DefaultSeed"/>.</summary>
    public static void Reset() => InitState(DefaultSeed);

    private static void EnsureSeeded()
    {
        if (!_seeded)
        {
            // Unseeded use should differ between runs; the wall clock is not ours to read here.
            InitState((int)Environment.TickCount64 ^ Guid.NewGuid().GetHashCode());
        }
    }
}
