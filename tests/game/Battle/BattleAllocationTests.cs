using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Bow;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Battle;

/// <summary>
/// A warm battle allocates nothing per frame: enemies of every blow (melee, gun, poison shots, flyer) striking the
/// player's tower, the bow shooting into them, hit flashes on both, and an enemy sent from its warm pool; and a
/// melee of every kind of both sides with every skill and a wave, where units fight, summon, escape, poison and die;
/// and a pooled enemy's stun marker shown for the first time.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class BattleAllocationTests : StaticsTest
{
    private const int WeighedFrames = 300;

    [Fact]
    public void Enemies_at_the_tower_under_the_bow_allocate_nothing_per_frame()
    {
        var field = BattleRun.Playing();
        var gc = field.Gc;
        gc.StopRoutine(gc.autospawn);
        var tower = field.Engine.Find("Tower")!.GetComponent<TowerBase>()!;
        // Large enough not to fall, small enough that a single blow still shows in a float.
        tower.totalHealth = tower.realHealth = 1e6f;
        var striking = new List<RabbitController>();
        foreach (int kind in (ReadOnlySpan<int>)[RabbitController.Sword, RabbitController.Gun, RabbitController.Poison, RabbitController.Knight, RabbitController.Flyer])
            for (int i = 0; i < 3; i++) striking.Add(Send(kind, -14f + i, i));
        // Under the aim, standing: the bow's volleys land on them.
        float aim = CameraController.Instance!.gunTransform!.Position.X;
        var targets = new List<RabbitController>();
        for (int i = 0; i < 3; i++)
        {
            var rc = Send(RabbitController.Sword, aim - GunController.LandShort[i], i);
            rc.speed = 0f;
            targets.Add(rc);
        }
        gc.manaReal = gc.manaMax;
        gc.ButtonShoot();
        field.Run.RunSeconds(20f);
        // One more, sent and back in its pool before the weighing, is sent again from the warm pool while weighed.
        gc.SortEnemy(RabbitController.Spear);
        var spear = gc.enemy!;
        field.Run.RunFrames(30);
        spear.SetActive(false);
        field.Run.RunFrames(30);
        float towerBefore = tower.realHealth;
        float targetsBefore = targets.Sum(e => e.realHealth);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < WeighedFrames; frame++)
        {
            if (frame == WeighedFrames / 2) gc.SortEnemy(RabbitController.Spear);
            gc.manaReal = gc.manaMax;
            field.Run.Step();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(tower.realHealth < towerBefore, "the enemies did not strike the tower");
        Assert.True(targets.Sum(e => e.realHealth) < targetsBefore, "the bow did not hit");
        Assert.All(striking.Concat(targets), e => Assert.True(e.Owner.ActiveSelf && !e.Dying));
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_melee_of_every_kind_with_every_skill_and_a_wave_allocates_nothing_once_its_pools_are_warm()
    {
        var field = BattleRun.Playing(seed: 3);
        var gc = field.Gc;
        gc.StopRoutine(gc.autospawn);
        foreach (string name in (string[])["Tower", "Rival"])
        {
            var t = field.Engine.Find(name)!.GetComponent<TowerBase>()!;
            t.totalHealth = t.realHealth = 1e9f;
        }
        if (field.Engine.Find("Rival")!.GetComponent<RivalController>() is { } rival) rival.maxHealth = 1e9f;
        // Both sides enter a few steps apart, so every round is a melee at once.
        gc.armySpawnPlace!.Position = gc.armySpawnPlace.Position with { X = -6f };
        gc.enemySpawnPlace!.Position = gc.enemySpawnPlace.Position with { X = 2f };
        var pools = ObjectPoolerManager.Instance!;

        void Round()
        {
            gc.energyReal = gc.manaReal = 1e6f;
            for (int kind = TurtleController.Swordman; kind <= TurtleController.Angel; kind++)
                gc.ButtonSkill(ButtonController.DeployKind, kind, 0f, 0f);
            foreach (int kind in EnemyKinds) gc.SortEnemy(kind);
            foreach (int skill in Skills) gc.ButtonSkill(ButtonController.SkillKind, skill, 0f, 1f);
            gc.SendWave();
            field.Run.RunSeconds(12f);
            // The field is cleared for the next round, so each round has the same crowd.
            for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
                foreach (var o in pools.Pool(i).PooledObjects)
                    if (o.ActiveSelf && (o.GetComponent<TurtleController>() != null || o.GetComponent<RabbitController>() != null)) o.SetActive(false);
            field.Run.RunFrames(2);
        }

        for (int round = 0; round < 6; round++) Round();
        int defeated = gc.enemiesDefeated;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Round();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(gc.enemiesDefeated > defeated, "no enemy fell");
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void The_first_stun_of_a_pooled_enemy_allocates_nothing()
    {
        var field = BattleRun.Playing();
        field.Gc.StopRoutine(field.Gc.autospawn);
        var rc = Send(RabbitController.Sword, 10f, 1);
        field.Run.RunFrames(30);
        Assert.False(rc.effectStun!.ActiveSelf);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rc.effectStun.SetActive(true);
        field.Run.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(rc.effectStun.GetComponent<ClipAnimator>()!.Current != null, "the marker's clip did not play");
        Assert.Equal(0L, bytes);
    }

    private static readonly int[] EnemyKinds =
    [
        RabbitController.Sword, RabbitController.Stone, RabbitController.Spear, RabbitController.Archer, RabbitController.Fighter,
        RabbitController.Ninja, RabbitController.Gun, RabbitController.Poison, RabbitController.Knight, RabbitController.Flyer,
    ];

    private static readonly int[] Skills =
    [
        GameController.ArrowRainFunction, GameController.ThunderFunction, GameController.RocketFunction,
        GameController.DoubleSpeedFunction, GameController.MagicGateFunction,
    ];

    /// <summary>An enemy of a kind that no blow of this test can kill, on lane <paramref name="lane"/> at <paramref name="x"/>.</summary>
    private static RabbitController Send(int kind, float x, int lane)
    {
        var obj = ObjectPoolerManager.Instance!.Pool(GameController.PoolOf(kind)).GetPooledObject();
        var rc = obj.GetComponent<RabbitController>()!;
        rc.totalHealth = 1e6f;
        float y = CameraRig.GroundLane + (kind == RabbitController.Flyer ? rc.line : 0f) + GameController.LaneOffset * (lane - 1);
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.SetActive(true);
        return rc;
    }
}
