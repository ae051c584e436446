namespace ShellSiege.Units;

/// <summary>
/// What the figures of a unit's, a tower's and a shot's template may be, in world units and seconds: wide enough for any unit the game could want,
/// narrow enough that a slip (a speed of 1e30, a health of nothing) is refused at start rather than played.
/// </summary>
public static class UnitSpans
{
    public const float MinHealth = 1f;
    public const float MinDamage = 0.01f;
    public const float MaxFigure = 100_000f;
    /// <summary>The longest wait between blows.</summary>
    public const float MaxSeconds = 60f;
    public const float MinRange = 0.05f;
    /// <summary>The lane is 36 units across: no reach beyond it means anything.</summary>
    public const float MaxRange = 40f;
    public const float MinSpeed = 0.01f;
    public const float MaxSpeed = 20f;
    /// <summary>A shot's drawn scale and hit radius: above nothing, and not wider than the view.</summary>
    public const float MinSize = 0.001f;
    public const float MaxScale = 20f;
    public const float MaxRadius = 10f;
}
