using System.Diagnostics.CodeAnalysis;

namespace Orvanta.Engine;

/// <summary>
/// Base of everything the scene owns (objects and components). An object that has been
/// destroyed stays reachable through old references but counts as none: test it with
/// <see cref="EngineObjectExtensions.IsAlive"/>, never with a null check alone.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the end-of-frame destruction has removed this from the scene.</summary>
    public bool IsDestroyed { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>The single "does it still exist" test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? value) => value is not null && !value.IsDestroyed;

    /// <summary>The value itself while it exists, otherwise null; handy with <c>?.</c> and <c>??</c>.</summary>
    public static T? OrNone<T>(this T? value) where T : EngineObject => value.IsAlive() ? value : null;
}
