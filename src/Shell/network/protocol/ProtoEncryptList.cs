/// <summary>The ids singled out for encryption; created empty and never filled (every frame is encrypted alike).</summary>
public class ProtoEncryptList
{
    public static readonly HashSet<ProtoID> protoEncryptList = new();
}
