/// <summary>Notice names declared beside the bus; nothing sends or listens to them yet.</summary>
public enum NoticeDefine
{
    OnCheckUpdate = 0,
}
