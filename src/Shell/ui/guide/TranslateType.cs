/// <summary>How a placement moves the guide's hole to its new centre.</summary>
public enum TranslateType
{
    /// <summary>The centre is set at once.</summary>
    Direct = 0,

    /// <summary>The centre moves linearly over the placement's time.</summary>
    Slow = 1,
}
