using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Towers;

/// <summary>
/// The player's tower: health by the tower level bought in the menu, the bar <c>towerHp</c>, and the loss
/// when it falls. Enemy attacks and shots damage it through <see cref="addTowerHealth"/>.
/// </summary>
public sealed class TowerController : TowerBase
{
    /// <summary>Tower health at level 20 (the line would give 770).</summary>
    public const float TopLevelHealth = 800f;

    public SceneObject? gun;
    public string idle1 = "idle";
    public string destroy1 = "destroy";

    private readonly Action<TrackEntry, AnimationEvent> towerSkill;

    public TowerController() => towerSkill = TowerSkill;

    /// <summary>Health for a tower level 1 … 20: 200 + 30 per level above the first, and 800 at the top.</summary>
    public static float HealthForLevel(int level) => level == 20 ? TopLevelHealth : 200f + 30f * (level - 1);

    protected override float FullHealth => totalHealth;

    protected override UiImage? HealthBar => GameController.gameController?.towerHp;

    protected override string DestroyAnimation => destroy1;

    protected override void RaiseEndFlag(GameController gc) => gc.lose = 1;

    protected override void OnFall() => gun?.SetActive(false);

    protected override void Start()
    {
        int level = DataController.tower.level;
        if (level is >= 1 and <= 20) totalHealth = HealthForLevel(level);
        realHealth = totalHealth;
        ShowFull();
        SetUpSkeleton(towerSkill);
        anmState?.SetAnimation(idle1, true);
    }

    /// <summary>Damage from enemy attacks and shots.</summary>
    public void addTowerHealth(float damage) => TakeDamage(damage);

    /// <summary>Handler of the tower's animation events: places the decoration effects.</summary>
    public void TowerSkill(TrackEntry entry, AnimationEvent e) => PlaceDecorations(e);
}
