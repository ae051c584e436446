using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// The battle's aids under Settings → Battle aids: the hints, the camera that follows the fight, the health bars over
/// damaged units and the damage numbers, each a switch kept in the settings file.
/// </summary>
public static class BattleOptionsPanel
{
    public const string OpenName = "BattleOptions";
    public const string CloseName = "BattleOptionsClose";
    public const string HintsButton = "Hints";
    public const string FollowButton = "CameraFollows";
    public const string HealthBarsButton = "HealthBars";
    public const string DamageNumbersButton = "DamageNumbers";

    private static readonly (string Button, string Label, string Key)[] Rows =
    [
        (HintsButton, "Hints", BattleOptions.HintsKey),
        (FollowButton, "Camera follows the fight", BattleOptions.FollowKey),
        (HealthBarsButton, "Health bars", BattleOptions.HealthBarsKey),
        (DamageNumbersButton, "Damage numbers", BattleOptions.DamageNumbersKey),
    ];

    /// <summary>Builds the panel, hidden, over <paramref name="settings"/> (it closes with it).</summary>
    public static SceneObject Build(Engine engine, SceneObject settings)
    {
        var shade = Briefing.Dimmer(settings, "BattleOptionsPanel");
        var frame = UiBuild.ParchmentPanel(shade, "BattleOptionsFrame", "Battle aids", new Vector2(520f, 400f), () => shade.SetActive(false), CloseName);
        var body = frame.Owner.Find("Body")!;
        for (int i = 0; i < Rows.Length; i++)
        {
            var (button, label, key) = Rows[i];
            MenuScene.StateRow(body, button, label, new Vector2(20f, 24f + 76f * i), Accessibility.Label(BattleOptions.IsOn(engine.Settings, key)),
                () => BattleOptions.Toggle(engine.Settings, key), labelWidth: 330f);
        }
        shade.AddComponent<HideWithParent>();
        shade.SetActive(false);
        return shade;
    }
}
