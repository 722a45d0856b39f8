using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Shell.Tests.startup;

/// <summary>
/// A settings folder for one test: copies of the shipped settings assets, changed field by field, that
/// <see cref="SettingsAssets"/> reads from. Defaults to Debug URL mode so no test downloads unless it asks to.
/// </summary>
internal sealed class TestSettings
{
    private static readonly JsonDocumentOptions _read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, JsonObject> _assets = new();

    public TestSettings(string folder)
    {
        Folder = folder;
        foreach (var name in new[] { SDKConfigSO.AssetName, OtherConfigSo.AssetName, VersionSO.AssetName })
        {
            var text = File.ReadAllText(Path.Combine(StartupContent.ResourcesFolder, name + ".json"));
            _assets[name] = JsonNode.Parse(text, documentOptions: _read)!.AsObject();
        }
        Sdk["mode"] = "Debug";
    }

    public string Folder { get; }

    public JsonObject Sdk => _assets[SDKConfigSO.AssetName];

    public JsonObject OtherData => _assets[OtherConfigSo.AssetName]["data"]!.AsObject();

    public JsonObject Version => _assets[VersionSO.AssetName];

    /// <summary>Writes the assets and points the engine at them (also dropping any loaded instance).</summary>
    public void Install()
    {
        Directory.CreateDirectory(Folder);
        foreach (var (name, json) in _assets)
        {
            File.WriteAllText(Path.Combine(Folder, name + ".json"), json.ToJsonString());
        }
        SettingsAssets.SetFolder(Folder);
    }

    public void Remove(string name) => _assets.Remove(name);
}
