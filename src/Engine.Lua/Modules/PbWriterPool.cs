namespace Engine.Lua.Modules;

/// <summary>
/// The reusable encoders of one VM, each with its output buffer and map-key scratch. An encode started while
/// another runs (by a finalizer inside it) gets an encoder of its own, so neither sees the other's bytes.
/// </summary>
internal sealed class PbWriterPool
{
    private readonly Stack<PbEncoder> _free = new();

    public PbEncoder Rent() => _free.Count > 0 ? _free.Pop() : new PbEncoder();

    public void Return(PbEncoder encoder) => _free.Push(encoder);
}
