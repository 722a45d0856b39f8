/// <summary>The special-version number handed to the scripts.</summary>
public enum SpecialVersion
{
    Normal = 0,
}
