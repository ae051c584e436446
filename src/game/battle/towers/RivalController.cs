using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Towers;

/// <summary>
/// The rival tower: base health (content) grown with the mission, the bar <c>rivalHp</c>, and the win when it
/// falls. Player attacks and shots damage it through <see cref="addRivalHealth"/>; the tower bow's arrows do not.
/// </summary>
public sealed class RivalController : TowerBase
{
    public float maxHealth;
    public string destroy = "destroy";

    private readonly Action<TrackEntry, AnimationEvent> rivalSkill;

    public RivalController() => rivalSkill = RivalSkill;

    /// <summary>Full health at a mission index: half the base per mission number, rounded half to even.</summary>
    public static float HealthForMission(float baseHealth, int mission) => MathF.Round(baseHealth * 0.5f * (mission + 1));

    protected override float FullHealth => maxHealth;

    protected override UiImage? HealthBar => GameController.gameController?.rivalHp;

    protected override string DestroyAnimation => destroy;

    protected override void RaiseEndFlag(GameController gc) => gc.win = 1;

    /// <summary>The skeleton keeps playing what it was set up with; nothing is started here.</summary>
    protected override void Start()
    {
        maxHealth = realHealth = HealthForMission(totalHealth, DataParam.currentmission);
        ShowFull();
        SetUpSkeleton(rivalSkill);
    }

    /// <summary>Damage from player attacks and shots; none in the endless siege.</summary>
    public void addRivalHealth(float damage, DamageSource source = DamageSource.Units)
    {
        // The endless siege's rival stands whatever it takes.
        if (GameController.gameController is { endless: true }) return;
        if (realHealth > 0f) GameController.CountDamage(source, MathF.Min(damage, realHealth));
        TakeDamage(damage);
    }

    /// <summary>Handler of the tower's animation events: places the decoration effects.</summary>
    public void RivalSkill(TrackEntry entry, AnimationEvent e) => PlaceDecorations(e);
}
