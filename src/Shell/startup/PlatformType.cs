/// <summary>The distribution channel kind.</summary>
public enum PlatformType
{
    Official = 0,
    DouYin = 1,
    KuaiShou = 2,
    IOS_DouYin = 3,
    IOS_KuaiShou = 4,
    BaiDu = 5,
    IOS_BaiDu = 6,
}
