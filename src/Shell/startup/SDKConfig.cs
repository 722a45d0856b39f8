/// <summary>The build's channel record.</summary>
public class SDKConfig
{
    /// <summary>The channel id; after the hot update the SDK manager may replace it in memory.</summary>
    public int quDaoID;
}
