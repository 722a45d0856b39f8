using System.Globalization;
using Engine.Net;

public sealed partial class HotUpdateMachine
{
    /// <summary>Seconds the blacklist request may take, as the package manager's requests do.</summary>
    public const int BlackListTimeoutSeconds = 60;

    private readonly int _blackListTimeoutSeconds;
    private HotUpdateBlack? _hotUpdateBlack;

    /// <summary>The blacklist downloaded last; none until a download gave a record.</summary>
    internal HotUpdateBlack? HeldBlackList => _hotUpdateBlack;

    /// <summary>
    /// True when the channel id is on the blacklist. Without a record held it downloads the list first (again, when
    /// the constructor's download failed or still runs); without a record after that, no channel is blacklisted.
    /// </summary>
    public async Task<bool> IsInHotUpdateBlackList(string id)
    {
        if (_hotUpdateBlack is null)
        {
            await DwonloadBlackList();
        }
        return _hotUpdateBlack is { } black && black.IsInBlackList(id);
    }

    /// <summary>
    /// (Re)downloads "blacklist.json" from the other-files folder; a record replaces the held one. Every failure,
    /// a time-out included, is only logged: the task always completes normally, in the update timing.
    /// </summary>
    public async Task DwonloadBlackList()
    {
        try
        {
            var address = SDKConfigSO.GetSO().OtherFolderUrl + "/blacklist.json";
            LLog.LogGreen("[HotUpdateMachine] 开始下载黑名单: " + address);
            using var request = HttpRequest.Get(address);
            // A server that never answers must not hold the patch check, which waits for this list, for ever.
            request.TimeoutSeconds = _blackListTimeoutSeconds;
            await request.Send();
            if (request.Result != HttpRequestResult.Success)
            {
                LLog.LogRed("[HotUpdateMachine] 下载黑名单失败: " + request.Error);
                return;
            }
            var text = request.Text;
            if (string.IsNullOrEmpty(text))
            {
                LLog.LogRed("[HotUpdateMachine] 黑名单数据为空");
                return;
            }
            var record = HotUpdateBlack.FromJson(text);
            if (record is null)
            {
                LLog.LogRed("[HotUpdateMachine] 黑名单JSON解析失败");
                return;
            }
            LLog.LogGreen(string.Format(CultureInfo.InvariantCulture, "[HotUpdateMachine] 黑名单更新成功。之前:{0}个渠道 之后:{1}个渠道",
                _hotUpdateBlack?.BlackQuDaoIdList?.Count ?? 0, record.BlackQuDaoIdList?.Count ?? 0));
            _hotUpdateBlack = record;
        }
        catch (Exception e)
        {
            LLog.LogRed("[HotUpdateMachine] 下载黑名单异常: " + e.Message);
        }
    }
}
