/// <summary>Holds nothing: the records of a layout tree exported from another UI tool (<see cref="NodeData"/>) sit beside it, and nothing reads them.</summary>
public class LayoutTreeImport : Engine.Core.Behaviour
{
}
