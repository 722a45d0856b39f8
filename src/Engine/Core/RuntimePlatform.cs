namespace Engine.Core;

/// <summary>What <see cref="Application.Platform"/> reports. Scripts compare it by member or by number.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
    IPhonePlayer = 4,
}
