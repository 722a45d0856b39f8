/// <summary>The states of the hot-update machine, in the order a full update passes them.</summary>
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
