/// <summary>The frame-rate levels the scripts and the start-up pass to <see cref="UtilTools.SetFPS"/>.</summary>
public enum FPSLevel
{
    Normal = 0,
    OnlyUI = 1,
}
