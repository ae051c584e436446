using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// The small plates on the battle's buttons follow the device of the last input: the keys after a key, the
/// controller's buttons after a button or a stick (A on the chosen slot, LB and RB on its neighbours, X on the bow,
/// Back on the speed, Start on the pause), none while only the pointer plays. A controller's face button is a disc,
/// a shoulder a wide tab, a middle button a pill; a key a small square plate.
/// </summary>
public sealed class KeyPlates : Behaviour
{
    private readonly List<Plate> army = [];
    private readonly List<Plate> skill = [];
    private readonly List<Plate> fixedPlates = [];
    private BattleKeys? battleKeys;
    private InputDevice shownDevice;
    private int shownChosen = -1;
    private bool shownSkills;
    private bool known;

    /// <summary>A plate with the label it shows for the keyboard and the controller button it shows (None: none).</summary>
    private sealed class Plate(UiElement element, UiImage image, UiText text, string key, PadButton pad)
    {
        public readonly UiElement Element = element;
        public readonly UiImage Image = image;
        public readonly UiText Text = text;
        public readonly string Key = key;
        public PadButton Pad = pad;
    }

    protected override void Start()
    {
        if (GameController.gameController is not { } gc) return;
        battleKeys = Owner.GetComponent<BattleKeys>();
        foreach (var o in gc.listArmy) Add(army, o, PadButton.None);
        foreach (var o in gc.listSkill) Add(skill, o, PadButton.None);
        if (gc.fontgun != null) Add(fixedPlates, gc.fontgun.Owner, gc.pad[PadAction.Bow]);
        if (Engine.Ui.Find(BattleHud.SpeedName) is { } speed) Add(fixedPlates, speed.Owner, gc.pad[PadAction.Speed]);
        if (Engine.Ui.Find("Pause") is { } pause) Add(fixedPlates, pause.Owner, gc.pad[PadAction.Pause]);
    }

    private static void Add(List<Plate> list, SceneObject button, PadButton pad)
    {
        if (button.Find("KeyHint") is not { } o || o.GetComponent<UiElement>() is not { } e || o.GetComponent<UiImage>() is not { } image
            || o.Find("Key")?.GetComponent<UiText>() is not { } text) return;
        list.Add(new Plate(e, image, text, text.Text, pad));
    }

    protected override void Update()
    {
        if (GameController.gameController is not { } gc || battleKeys == null) return;
        var device = Engine.Input.LastDevice;
        int chosen = battleKeys.Chosen;
        bool skills = battleKeys.SkillsShown;
        if (known && device == shownDevice && chosen == shownChosen && skills == shownSkills) return;
        known = true;
        shownDevice = device;
        shownChosen = chosen;
        shownSkills = skills;
        Neighbours(army, skills ? -1 : chosen, gc.pad);
        Neighbours(skill, skills ? chosen : -1, gc.pad);
        foreach (var list in (ReadOnlySpan<List<Plate>>)[army, skill, fixedPlates])
            foreach (var p in list) Show(p, device);
    }

    /// <summary>On the bar on show, A on the chosen slot and the choosing buttons on the slots either side.</summary>
    private static void Neighbours(List<Plate> bar, int chosen, PadBindings pad)
    {
        for (int i = 0; i < bar.Count; i++) bar[i].Pad = PadButton.None;
        if (chosen < 0 || chosen >= bar.Count) return;
        bar[chosen].Pad = pad[PadAction.Send];
        int before = Shown(bar, chosen, -1), after = Shown(bar, chosen, 1);
        if (before != chosen) bar[before].Pad = pad[PadAction.Previous];
        if (after != chosen && after != before) bar[after].Pad = pad[PadAction.Next];
    }

    private static int Shown(List<Plate> bar, int from, int dir)
    {
        for (int k = 1; k < bar.Count; k++)
        {
            int i = ((from + dir * k) % bar.Count + bar.Count) % bar.Count;
            if (bar[i].Element.ParentElement is { Owner.ActiveInHierarchy: true }) return i;
        }
        return from;
    }

    private static void Show(Plate p, InputDevice device)
    {
        string label = device switch
        {
            InputDevice.Keyboard => p.Key,
            InputDevice.Pad => PadBindings.Label(p.Pad),
            _ => "",
        };
        p.Element.Owner.SetActive(label.Length > 0);
        if (label.Length == 0) return;
        p.Text.Text = label;
        var (size, corner) = device == InputDevice.Keyboard ? (new Vector2(Math.Max(24f, 10f + 10f * label.Length), 22f), 6f) : PadShape(p.Pad, label);
        p.Element.Size = size;
        p.Image.CornerRadius = corner;
    }

    /// <summary>The plate of a controller button: face buttons a disc, shoulders a wide tab, the middle buttons a pill.</summary>
    public static (Vector2 Size, float Corner) PadShape(PadButton button, string label) => button switch
    {
        PadButton.A or PadButton.B or PadButton.X or PadButton.Y => (new Vector2(26f, 26f), 13f),
        PadButton.LB or PadButton.RB => (new Vector2(36f, 22f), 9f),
        _ => (new Vector2(Math.Max(26f, 12f + 9f * label.Length), 22f), 11f),
    };
}
