using System.Numerics;

namespace ShellSiege.Units;

/// <summary>Motion rules both sides' units and shots share.</summary>
public static class UnitMotion
{
    /// <summary>One per-frame step from a point toward another, landing on it when within the step.</summary>
    public static Vector2 Toward(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        return length <= step ? to : from + d * (step / length);
    }

    /// <summary>Speed and animation factor of a slow by level; 0 for a level outside 1 … 3.</summary>
    public static float SlowFactor(int level) => level switch
    {
        3 => 0.5f,
        2 => 0.55f,
        1 => 0.6f,
        _ => 0f,
    };
}
