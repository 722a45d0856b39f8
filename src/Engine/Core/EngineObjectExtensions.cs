using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>The one none-test for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
