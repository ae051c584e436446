using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// The battle's keyboard and controller. The pause key and the controller's Start pause and resume; while the battle
/// runs, the deploy, skill, bow and speed keys press their buttons, so a key does exactly what a click does. On the
/// controller LB and RB (or the D-pad) choose a slot of the bar on show, A presses it, Y switches between the army and
/// the skill bar, X switches the bow and Back the speed; the chosen slot holds the UI's focus, so it is highlighted.
/// Aiming and panning (keys, triggers, right stick) are read by the camera. Outside play the UI's own focus moves.
/// </summary>
public sealed class BattleKeys : Behaviour
{
    private readonly UiButton?[] army = new UiButton?[BattleHud.Slots];
    private readonly UiButton?[] skill = new UiButton?[BattleHud.Slots];
    private readonly int[] chosen = new int[2];
    private UiButton? bow;
    private UiElement? skillBar;

    /// <summary>The slot chosen on the bar on show (0-based).</summary>
    public int Chosen => chosen[SkillsShown ? 1 : 0];

    /// <summary>The skill bar is on show (else the army bar).</summary>
    public bool SkillsShown => skillBar != null && GameController.gameController is { } gc && skillBar.Position == gc.barShown;

    /// <summary>The button the controller's A would press now.</summary>
    public UiButton? ChosenButton => (SkillsShown ? skill : army)[Chosen];

    protected override void Start()
    {
        if (GameController.gameController is not { } gc) return;
        for (int i = 0; i < BattleHud.Slots; i++)
        {
            if (i < gc.listArmy.Count) army[i] = gc.listArmy[i].GetComponent<UiButton>();
            if (i < gc.listSkill.Count) skill[i] = gc.listSkill[i].GetComponent<UiButton>();
        }
        bow = gc.fontgun?.Owner.GetComponent<UiButton>();
        skillBar = gc.cbSkill?.GetComponent<UiElement>();
    }

    protected override void OnDisable()
    {
        if (Owner.Engine is { } engine) engine.Ui.Navigation = true;
    }

    protected override void Update()
    {
        if (GameController.gameController is not { } gc) return;
        var input = Engine.Input;
        var ui = Engine.Ui;
        var keys = gc.keys;
        var pad = gc.pad;
        bool playing = gc.gs == GameState.play;
        ui.Navigation = !playing;
        // Esc or B that closed the pause panel through its close button has resumed already.
        if ((keys.Pressed(input, KeyAction.Pause) || pad.Pressed(input, PadAction.Pause)) && !ui.BackTaken)
        {
            if (playing) gc.ButtonPause();
            else if (gc.gs == GameState.pause) gc.ButtonResume();
            ui.Navigation = gc.gs != GameState.play;
            return;
        }
        if (!playing) return;
        for (int i = 0; i < BattleHud.Slots; i++)
        {
            if (keys.Pressed(input, KeyAction.Army1 + i)) army[i]?.Click();
            if (keys.Pressed(input, KeyAction.Skill1 + i)) skill[i]?.Click();
        }
        if (keys.Pressed(input, KeyAction.Bow) || pad.Pressed(input, PadAction.Bow)) bow?.Click();
        if (keys.Pressed(input, KeyAction.Speed) || pad.Pressed(input, PadAction.Speed)) gc.ButtonSpeed();
        if (pad.Pressed(input, PadAction.SwitchBar))
        {
            if (SkillsShown) gc.ButtonChange1();
            else gc.ButtonChange2();
        }
        int step = (pad.Pressed(input, PadAction.Next) || input.IsPadPressed(PadButton.Right) ? 1 : 0)
            - (pad.Pressed(input, PadAction.Previous) || input.IsPadPressed(PadButton.Left) ? 1 : 0);
        var bar = SkillsShown ? skill : army;
        ref int at = ref chosen[SkillsShown ? 1 : 0];
        at = NextShown(bar, at, step);
        if (pad.Pressed(input, PadAction.Send)) bar[at]?.Click();
        if (ui.FocusedButton != bar[at]) ui.SetFocus(bar[at]);
    }

    /// <summary>The controller's aim, −1 (all the way left, LT) to 1 (right, RT): the triggers' difference.</summary>
    public static float PadAim(InputState input) => input.Axis(PadAxis.RT) - input.Axis(PadAxis.LT);

    /// <summary>The controller's pan, −1 to 1: the right stick across.</summary>
    public static float PadPan(InputState input) => input.Axis(PadAxis.RightX);

    /// <summary>The slot <paramref name="step"/> shown slots on from <paramref name="at"/>, wrapping; the slot itself, if shown, for no step.</summary>
    private static int NextShown(UiButton?[] bar, int at, int step)
    {
        int dir = step < 0 ? -1 : 1;
        int i = step == 0 ? at : at + dir;
        for (int tries = 0; tries < bar.Length; tries++, i += dir)
        {
            int slot = ((i % bar.Length) + bar.Length) % bar.Length;
            if (bar[slot] is { Owner.ActiveInHierarchy: true }) return slot;
        }
        return at;
    }
}
