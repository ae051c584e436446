using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// Guidance for a new player: short hints shown one at a time over the field, each pointing at what it speaks of,
/// each until it is done or dismissed (<see cref="CloseName"/>). The first-battle hints (sending a unit, energy and
/// its upgrade, the bow and its aim, looking around) come in turn, and the skill hint in the first battle with a
/// skill; each is stored as seen once done or dismissed. Whenever the energy has stood full for
/// <see cref="IdleFullTime"/> seconds with enemies on the field, the send hint returns. All of it can be switched
/// off under Settings.
/// </summary>
public sealed class BattleHints : Behaviour
{
    public const string PanelName = "HintPanel";
    public const string CloseName = "HintClose";

    public const int Deploy = 0, Energy = 1, Bow = 2, Look = 3, Skill = 4, SendAgain = 5;

    /// <summary>The hints stored as seen, in the order they come.</summary>
    public const int Guided = 5;

    /// <summary>Game seconds between one hint going and the next coming (and before the first).</summary>
    public const float Pause = 1.5f;

    /// <summary>Game seconds of full energy with enemies on the field before the send hint returns.</summary>
    public const float IdleFullTime = 10f;

    public static BattleHints? Instance;

    /// <summary>The element each hint points at.</summary>
    public static readonly string[] Targets = ["Army1", "EnergyBar", "Bow", BattleHud.MiniMapName, "SkillTab", "Army1"];

    public UiText? text;
    public UiElement? panel;
    public UiElement? pointerDown;
    public UiElement? pointerUp;

    private readonly string[] texts = new string[SendAgain + 1];
    private readonly UiElement?[] targets = new UiElement?[SendAgain + 1];
    private readonly List<ButtonController> skills = [];
    private bool on;
    private int current = -1;
    private float wait = Pause;
    private float fullFor;
    private float shownFor;
    private int deployedAtShow, levelAtShow;

    /// <summary>The hint on screen (<see cref="Deploy"/> … <see cref="SendAgain"/>), or −1.</summary>
    public int Current => current;

    /// <summary>The text of the hint on screen, or null.</summary>
    public string? Shown => current >= 0 ? texts[current] : null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        on = BattleOptions.Hints(Engine.Settings);
        var gc = GameController.gameController;
        var keys = gc?.keys ?? new KeyBindings();
        texts[Deploy] = $"Send a unit: press a unit button below (key {keys.Label(KeyAction.Army1)}). It walks the lane and fights what it meets.";
        texts[Energy] = "Every unit costs energy, which fills up by itself. Upgrade lets it hold more and fill faster.";
        texts[Bow] = $"Your tower has a bow: press Bow (key {keys.Label(KeyAction.Bow)}) to fire at the marker on the ground. Hold the aim slider (or {keys.Label(KeyAction.AimLeft)} / {keys.Label(KeyAction.AimRight)}) to move it.";
        texts[Look] = "Drag the field or hold the arrow keys to look around. The map above shows the whole lane; crossed blades mark the fight.";
        texts[Skill] = "Your skills wait under Skills. A skill falls on what you see, so bring the enemies into view first.";
        texts[SendAgain] = "Send a unit! Your energy is full and the enemy is coming.";
        for (int i = 0; i < targets.Length; i++) targets[i] = Engine.Ui.Find(Targets[i]);
        if (gc != null)
            foreach (var button in gc.listSkill)
                if (button.GetComponent<ButtonController>() is { } bc) skills.Add(bc);
        Hide();
    }

    protected override void Update()
    {
        var battle = GameController.gameController;
        // The battle is over: nothing more to learn from this one.
        if (battle is { gs: GameState.gameover } && current >= 0) Hide();
        if (!on || battle is not { gs: GameState.play } gc || gc.startPanel is { ActiveSelf: true }) return;
        float dt = Engine.Clock.DeltaTime;
        TrackFullEnergy(gc, dt);
        if (current >= 0)
        {
            shownFor += Engine.Clock.UnscaledDeltaTime;
            if (Done(gc)) Finish();
            else PlacePointer();
            return;
        }
        wait -= dt;
        if (wait > 0f) return;
        int next = fullFor >= IdleFullTime ? SendAgain : NextGuided();
        if (next >= 0) Show(next, gc);
    }

    private void TrackFullEnergy(GameController gc, float dt)
    {
        bool idle = gc.energyMax > 0f && gc.energyReal >= gc.energyMax && EnemiesOnField();
        fullFor = idle ? fullFor + dt : 0f;
    }

    private static bool EnemiesOnField()
    {
        if (CameraController.Instance is not { IsDestroyed: false } field) return false;
        foreach (var r in field.Rabbits)
            if (r.realHealth > 0f) return true;
        return false;
    }

    private int NextGuided()
    {
        for (int i = 0; i < Guided; i++)
        {
            if (BattleOptions.Seen(Engine.Settings, i)) continue;
            if (i == Skill && !HasSkill()) continue;
            return i;
        }
        return -1;
    }

    private bool HasSkill()
    {
        foreach (var bc in skills)
            if (bc.Owner.ActiveSelf && bc.sttFunction > 0) return true;
        return false;
    }

    private bool Done(GameController gc) => current switch
    {
        Deploy or SendAgain => gc.unitsDeployed > deployedAtShow,
        Energy => gc.energyLevel > levelAtShow,
        Bow => gc.shootCheck == 1,
        Look => CameraController.Instance is { } cc && cc.sincePan < shownFor,
        Skill => SkillUsed(),
        _ => true,
    };

    private bool SkillUsed()
    {
        foreach (var bc in skills)
            if (bc.used == 1) return true;
        return false;
    }

    private void Show(int hint, GameController gc)
    {
        current = hint;
        shownFor = 0f;
        deployedAtShow = gc.unitsDeployed;
        levelAtShow = gc.energyLevel;
        if (text != null) text.Text = texts[hint];
        panel?.Owner.SetActive(true);
        PlacePointer();
    }

    /// <summary>The hint is done or dismissed: a guided one is stored as seen, and the next comes after a pause.</summary>
    public void Finish()
    {
        if (current < 0) return;
        if (current < Guided) BattleOptions.MarkSeen(Engine.Settings, current);
        fullFor = 0f;
        wait = Pause;
        Hide();
    }

    private void Hide()
    {
        current = -1;
        panel?.Owner.SetActive(false);
        pointerDown?.Owner.SetActive(false);
        pointerUp?.Owner.SetActive(false);
    }

    /// <summary>Where along a target at the top the upward pointer rests: off its middle, clear of the coins under the minimap.</summary>
    public const float UpAlong = 0.95f;

    /// <summary>The pointer rests on the hint's target: above its middle pointing down, or under it pointing up near the top.</summary>
    private void PlacePointer()
    {
        var target = targets[current];
        bool shown = target is { Owner.ActiveInHierarchy: true };
        var r = shown ? target!.Rect : default;
        bool up = shown && r.Centre.Y < Engine.Ui.CanvasSize.Y * 0.5f;
        Point(pointerDown, shown && !up, new Vector2(r.Centre.X, r.Y));
        Point(pointerUp, up, new Vector2(r.X + r.W * UpAlong, r.Bottom));
    }

    private static void Point(UiElement? pointer, bool shown, Vector2 at)
    {
        if (pointer == null) return;
        if (shown && pointer.Position != at) pointer.Position = at;
        if (pointer.Owner.ActiveSelf != shown) pointer.Owner.SetActive(shown);
    }

    /// <summary>The hint's plate under the top row, its close button, and the two pointers, over the whole canvas.</summary>
    public static BattleHints Build(Engine engine, SceneObject canvas)
    {
        var holder = UiBuild.Element(canvas, "Hints").Stretch();
        holder.HitTest = false;
        var hints = holder.Owner.AddComponent<BattleHints>();
        var plate = UiBuild.Panel(holder.Owner, PanelName, UiStyle.Parchment, 12f, UiStyle.Frame, UiStyle.OutlineWidth);
        plate.Element.Place(UiAnchor.Top, new Vector2(0f, 150f), new Vector2(720f, 96f));
        plate.Element.HitTest = false;
        plate.Element.FollowsUiScale = true;
        hints.panel = plate.Element;
        hints.text = UiBuild.Text(plate.Owner, "Text", "", UiStyle.BodySize);
        hints.text.Element.Place(UiAnchor.Left, new Vector2(18f, 0f), new Vector2(560f, 84f));
        hints.text.Horizontal = UiAlign.Start;
        hints.text.Wrap = true;
        var close = UiBuild.Button(plate.Owner, CloseName, "Got it", UiStyle.Go, hints.Finish, UiStyle.BodySize);
        close.Element.Place(UiAnchor.Right, new Vector2(-14f, 0f), new Vector2(112f, 52f));
        hints.pointerDown = Pointer(holder.Owner, engine.Art.Get("hint_pointer"), UiAnchor.Bottom);
        hints.pointerUp = Pointer(holder.Owner, engine.Art.Get("hint_pointer_up"), UiAnchor.Top);
        return hints;
    }

    private static UiElement Pointer(SceneObject holder, VectorDrawing art, Vector2 pivot)
    {
        var image = UiBuild.Image(holder, "HintPointer", art);
        image.Element.AnchorMin = image.Element.AnchorMax = UiAnchor.TopLeft;
        image.Element.Pivot = pivot;
        image.Element.Size = new Vector2(44f, 52f);
        image.Element.HitTest = false;
        image.Owner.SetActive(false);
        return image.Element;
    }
}
