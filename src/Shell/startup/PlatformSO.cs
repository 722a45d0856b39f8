/// <summary>The channel settings of the build: in the "SDKConfigSO" asset, the object under "platformSO".</summary>
public class PlatformSO
{
    public SDKConfig current = new();
}
