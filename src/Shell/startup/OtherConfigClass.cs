using System.Globalization;

/// <summary>The configuration texts: customer service, product information and the agreement texts. Also the body of the downloaded configuration file.</summary>
public class OtherConfigClass
{
    /// <summary>The "点击直达" link of the privacy view opens <see cref="serviceUrl"/>.</summary>
    public bool UseWebAsService;
    public string? serviceUrl;
    public string? QQ;
    public string? productInfo;
    public string? Privacy1;
    public string? Privacy2;
    public string? User1;
    public string? User2;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "UseWebAsService:{0} serviceUrl:{1} QQ:{2} productInfo:{3}", UseWebAsService, serviceUrl, QQ, productInfo);

    /// <summary>The full-app download address; the same whichever record it is called on.</summary>
    public string GetApkUrl()
    {
        var settings = SDKConfigSO.GetSO();
        return settings.OtherFolderUrl + "/" + OtherConfigSo.GetAppName(settings);
    }

    /// <summary>The same address as <see cref="GetApkUrl"/>.</summary>
    public string GetIosUrl() => GetApkUrl();
}
