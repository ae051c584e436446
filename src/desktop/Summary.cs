using System.Text;
using System.Text.Json;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Journal;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// One line of JSON about where a run ended, for scripted end-to-end runs: the scene and frame, the battle's state and
/// end flags, both towers' health, the live units of each side, energy, mana, the battle's coins and the profile's,
/// the wave turn, the seed, the battle camera's x, the hint on screen, the journal's frame, whether the battle was
/// resumed and its state hash, the mode ("campaign" or "endless") and, in the endless siege, the score. Battle values
/// are null outside a battle. A window adds what it has to say after them (how the battle's art was baked).
/// </summary>
internal static class Summary
{
    public static string Line(Engine engine, int frames, Action<Utf8JsonWriter>? more = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.Current);
            w.WriteNumber("frame", frames);
            var gc = GameController.gameController is { IsDestroyed: false } g ? g : null;
            if (gc == null)
            {
                foreach (string key in (string[])["state", "win", "lose", "tower", "rival", "turtles", "rabbits", "energy", "mana", "gold", "turn", "seed", "camera", "hint", "battleframe", "resumed", "statehash", "mode", "score"])
                    w.WriteNull(key);
            }
            else
            {
                w.WriteString("state", gc.gs.ToString());
                w.WriteNumber("win", gc.win);
                w.WriteNumber("lose", gc.lose);
                Health(w, "tower", engine.Find("Tower")?.GetComponent<TowerController>());
                Health(w, "rival", engine.Find("Rival")?.GetComponent<RivalController>());
                w.WriteNumber("turtles", Live("turtle"));
                w.WriteNumber("rabbits", Live("rabbit"));
                w.WriteNumber("energy", gc.energyReal);
                w.WriteNumber("mana", gc.manaReal);
                w.WriteNumber("gold", gc.gold);
                w.WriteNumber("turn", gc.turn);
                w.WriteNumber("seed", gc.seed);
                if (CameraController.Instance is { IsDestroyed: false } cc) w.WriteNumber("camera", MathF.Round(cc.Owner.Transform.Position.X, 3));
                else w.WriteNull("camera");
                if (BattleHints.Instance is { IsDestroyed: false, Shown: { } hint }) w.WriteString("hint", hint);
                else w.WriteNull("hint");
                var journal = BattleJournal.Live;
                w.WriteNumber("battleframe", journal?.Frame ?? 0);
                w.WriteBoolean("resumed", journal?.Resumed ?? false);
                w.WriteString("statehash", BattleJournal.StateHash(engine).ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("mode", gc.endless ? "endless" : "campaign");
                if (gc.endless) w.WriteNumber("score", EndlessSiege.Score(gc.battleTime, gc.enemiesDefeated));
                else w.WriteNull("score");
            }
            w.WriteNumber("coins", DataParam.coin);
            more?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Health(Utf8JsonWriter w, string key, TowerBase? tower)
    {
        if (tower == null) w.WriteNull(key);
        // A fallen tower can take more than it had left; it has none.
        else w.WriteNumber(key, Math.Max(0f, tower.realHealth));
    }

    /// <summary>Units of one side on the field: the active objects of that side's unit pools.</summary>
    private static int Live(string side)
    {
        if (ObjectPoolerManager.Instance is not { IsDestroyed: false } pools) return 0;
        int live = 0;
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
        {
            if (!ObjectPoolerManager.PoolNames[i].StartsWith(side, StringComparison.Ordinal)) continue;
            foreach (var o in pools.Pool(i).PooledObjects)
                if (o.ActiveInHierarchy) live++;
        }
        return live;
    }
}
