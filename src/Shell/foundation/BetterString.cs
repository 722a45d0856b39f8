/// <summary>Texts from the process-wide pool of interned texts, and joins built in one buffer. Any thread.</summary>
public static class BetterString
{
    /// <summary>The pooled instance of the text: equal texts give the same instance. None stays none.</summary>
    public static string? ConstString(string? s1) => s1 is null ? null : string.Intern(s1);

    /// <summary>
    /// None for no elements; one element unchanged; otherwise the elements joined without separator (missing ones
    /// skipped) in one buffer sized 1 + the sum of their lengths.
    /// </summary>
    public static string? Builder(params string?[]? values)
    {
        if (values is null || values.Length == 0)
        {
            return null;
        }
        if (values.Length == 1)
        {
            return values[0];
        }
        var size = 1;
        foreach (var value in values)
        {
            size += value?.Length ?? 0;
        }
        var text = new System.Text.StringBuilder(size);
        foreach (var value in values)
        {
            text.Append(value);
        }
        return text.ToString();
    }

    /// <summary>As <see cref="Builder"/>, with a joined result taken from the pool of interned texts.</summary>
    public static string? ConstBuilder(params string?[]? values)
    {
        var joined = Builder(values);
        return values is { Length: > 1 } && joined is not null ? string.Intern(joined) : joined;
    }

    /// <summary>A full collection at once.</summary>
    public static void GC() => System.GC.Collect();
}
