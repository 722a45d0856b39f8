/// <summary>
/// The states of the hot-update machine. It lives here until the machine lands, because the launch view's progress
/// handler takes it.
/// </summary>
public enum HotUpdateState
{
    None = 0,
    Initializing = 1,
    CheckingPatch = 2,
    UpdatingPatch = 3,
    Downloading = 4,
    Completed = 5,
    Failed = 6,
}
