using System.Text.RegularExpressions;
using Engine.Lua;

namespace Shell.Tests.Scripting.Reach;

/// <summary>
/// The members the scripts reach, as "Type.Member" names read off the surface description, so that a test can list
/// what its group binds (and what it keeps out) and fail when the binding drops or adds one.
/// </summary>
internal static partial class ScriptReach
{
    private static readonly Lazy<HashSet<string>> _names = new(Read);

    /// <summary>Fails naming every listed member that the scripts cannot reach.</summary>
    public static void AssertReachable(params string[] members)
    {
        var missing = members.Where(m => !_names.Value.Contains(m)).ToArray();
        Assert.True(missing.Length == 0, "not reachable from the scripts: " + string.Join(", ", missing));
    }

    /// <summary>Fails naming every listed member that the scripts can reach although they must not.</summary>
    public static void AssertHidden(params string[] members)
    {
        var shown = members.Where(_names.Value.Contains).ToArray();
        Assert.True(shown.Length == 0, "reachable from the scripts but kept out of their reach: " + string.Join(", ", shown));
    }

    private static HashSet<string> Read()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        string? type = null;
        foreach (var line in ScriptSurface.Describe(ShellScriptTypes.Create()).Split('\n'))
        {
            if (Header().Match(line) is { Success: true } header)
            {
                type = header.Groups[1].Value;
                names.Add(type);
            }
            else if (type is not null && Member().Match(line) is { Success: true } member)
            {
                names.Add(type + "." + (member.Groups[1].Success ? member.Groups[1].Value : ".ctor"));
            }
        }
        return names;
    }

    [GeneratedRegex(@"^(?:static class|class|struct|enum|delegate|interface) (\S+)")]
    private static partial Regex Header();

    [GeneratedRegex(@"^  (?:(?:static )?(?:method|extension|operator|property|field|const|event|value|nested|call) ([^\s(]+)|new\()")]
    private static partial Regex Member();
}
