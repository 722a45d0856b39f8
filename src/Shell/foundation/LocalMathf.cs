namespace Utils;

/// <summary>Float comparison with a fixed tolerance. Any thread.</summary>
public static class LocalMathf
{
    /// <summary>True when rhs - 0.0001 &lt;= lfs &lt;= rhs + 0.0001, computed in double precision.</summary>
    public static bool Approximately(float lfs, float rhs)
    {
        double l = lfs, r = rhs;
        return r - 0.0001 <= l && l <= r + 0.0001;
    }
}
