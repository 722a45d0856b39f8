using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;

namespace Tools.Tests.HotUpdate;

/// <summary>
/// A settings folder for one test: copies of the repo's shipped settings assets (content/Resources), changed field by
/// field, that <see cref="SettingsAssets"/> reads from. Debug URL mode, so no configuration texts are downloaded.
/// </summary>
internal sealed class HotUpdateSettings
{
    private static readonly JsonDocumentOptions _read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, JsonObject> _assets = new();

    public HotUpdateSettings(string folder)
    {
        Folder = folder;
        var shipped = Path.Combine(ContentRoot, "Resources");
        foreach (var name in new[] { SDKConfigSO.AssetName, OtherConfigSo.AssetName, VersionSO.AssetName })
        {
            _assets[name] = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, name + ".json")), documentOptions: _read)!.AsObject();
        }
        Sdk["mode"] = "Debug";
    }

    /// <summary>The repo's content/ folder.</summary>
    public static string ContentRoot => EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the tests");

    public string Folder { get; }

    public JsonObject Sdk => _assets[SDKConfigSO.AssetName];

    /// <summary>Where the package builder writes the shipped-file list, read as the resource "BuildinFileManifest".</summary>
    public string BuildinFileManifestPath => Path.Combine(Folder, BuildinFileManifest.ResourceName + ".json");

    /// <summary>Writes the assets and points the engine at them (dropping any loaded instance).</summary>
    public void Install()
    {
        Directory.CreateDirectory(Folder);
        foreach (var (name, json) in _assets)
        {
            File.WriteAllText(Path.Combine(Folder, name + ".json"), json.ToJsonString());
        }
        SettingsAssets.SetFolder(Folder);
    }
}
