namespace Engine.Lua.Binding;

/// <summary>A namespace table under CS: its dotted path ("" for CS itself).</summary>
internal sealed class NamespaceNode : IBinderPart
{
    public NamespaceNode(ObjectTranslator translator, string path)
    {
        Translator = translator;
        Path = path;
    }

    public ObjectTranslator Translator { get; }

    public string Path { get; }

    public string Child(string name) => Path.Length == 0 ? name : Path + "." + name;
}
