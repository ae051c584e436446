using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// The battle's keyboard: the pause key pauses and resumes; while the battle runs, the deploy, skill, bow and speed
/// keys press their buttons, so a key does exactly what a click does. Aiming and panning keys are read by the camera.
/// </summary>
public sealed class BattleKeys : Behaviour
{
    private readonly UiButton?[] army = new UiButton?[BattleHud.Slots];
    private readonly UiButton?[] skill = new UiButton?[BattleHud.Slots];
    private UiButton? bow;

    protected override void Start()
    {
        if (GameController.gameController is not { } gc) return;
        for (int i = 0; i < BattleHud.Slots; i++)
        {
            if (i < gc.listArmy.Count) army[i] = gc.listArmy[i].GetComponent<UiButton>();
            if (i < gc.listSkill.Count) skill[i] = gc.listSkill[i].GetComponent<UiButton>();
        }
        bow = gc.fontgun?.Owner.GetComponent<UiButton>();
    }

    protected override void Update()
    {
        if (GameController.gameController is not { } gc) return;
        var input = Engine.Input;
        var keys = gc.keys;
        if (keys.Pressed(input, KeyAction.Pause))
        {
            if (gc.gs == GameState.play) gc.ButtonPause();
            else if (gc.gs == GameState.pause) gc.ButtonResume();
            return;
        }
        if (gc.gs != GameState.play) return;
        for (int i = 0; i < BattleHud.Slots; i++)
        {
            if (keys.Pressed(input, KeyAction.Army1 + i)) army[i]?.Click();
            if (keys.Pressed(input, KeyAction.Skill1 + i)) skill[i]?.Click();
        }
        if (keys.Pressed(input, KeyAction.Bow)) bow?.Click();
        if (keys.Pressed(input, KeyAction.Speed)) gc.ButtonSpeed();
    }
}
