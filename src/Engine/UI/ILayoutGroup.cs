namespace Engine.UI;

/// <summary>A layout controller that places its children; a rebuild starts at the top-most group of a chain of groups.</summary>
public interface ILayoutGroup : ILayoutController
{
}
