namespace Engine.Lua.Binding;

/// <summary>A part of one VM's binder that native entry points get as their closure's target.</summary>
internal interface IBinderPart
{
    ObjectTranslator Translator { get; }
}
