/// <summary>The URL mode: which download root and game-server pair the settings give.</summary>
public enum SDKManagerUrlMode
{
    Debug = 0,
    Release = 1,
}
