/// <summary>The result of one spin as the game server sends it: the steps in order.</summary>
public sealed class AnimDataListRoot
{
    public List<AnimData>? animDataList;
}
