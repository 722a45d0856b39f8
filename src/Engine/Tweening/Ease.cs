namespace Engine.Tweening;

/// <summary>
/// The eases of the general tween facade. The numbers are a contract: scripts pass them as plain integers
/// (see <see cref="EaseFunctions.FromNumber"/> for numbers outside the list).
/// </summary>
public enum Ease
{
    /// <summary>No ease chosen: plays as <see cref="EaseFunctions.DefaultEase"/>.</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,

    /// <summary>
    /// Swings between start and end <see cref="EaseFunctions.FlashSwings"/> times at even speed, ending at the end.
    /// </summary>
    Flash = 32,

    /// <summary>As <see cref="Flash"/>, the swings quickening towards the end.</summary>
    InFlash = 33,

    /// <summary>As <see cref="Flash"/>, the swings slowing towards the end.</summary>
    OutFlash = 34,

    /// <summary>As <see cref="Flash"/>, the swings quickening to the middle and slowing after it.</summary>
    InOutFlash = 35,
}
