using Engine.Assets;
using PackageBuilder;

namespace Tools.Tests.Protocol;

/// <summary>
/// The editor simulation reads content/ as it stands, so the compiled schemas sit beside their sources; the package
/// builder compiles them afresh anyway. This keeps the checked-in copies equal to what protoc makes of the sources.
/// Regenerate with UPDATE_SCHEMAS=1 dotnet test tests/Tools.Tests --filter CheckedInSchemas.
/// </summary>
public sealed class CheckedInSchemasTests
{
    [Fact]
    public void TheCheckedInDescriptorSetsAreTheCompiledSources()
    {
        var folder = Path.Combine(EditorSimulateBuild.FindContentRoot()!, "Assets", "RawProto");
        var update = Environment.GetEnvironmentVariable("UPDATE_SCHEMAS") == "1";
        var stale = new List<string>();
        foreach (var (name, bytes) in SchemaCompiler.SchemaNames.Zip(ProtoSchemas.Instance.DescriptorSets))
        {
            var path = Path.Combine(folder, name + ".pd");
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            if (update)
            {
                File.WriteAllBytes(path, bytes);
            }
            else
            {
                stale.Add(name + ".pd");
            }
        }
        Assert.True(stale.Count == 0,
            $"{string.Join(", ", stale)} in {folder} differ from the compiled .proto sources; regenerate with UPDATE_SCHEMAS=1 (see this test)");
    }

    [Fact]
    public void TheSourcesCompileWithoutAWarning()
    {
        var output = Path.Combine(Path.GetTempPath(), "proto-warnings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var warnings = new List<string>();
            SchemaCompiler.Compile(EditorSimulateBuild.FindContentRoot()!, output, protocPath: null, warnings);
            Assert.Empty(warnings);
        }
        finally
        {
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }
}
