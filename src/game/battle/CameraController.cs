using System.Numerics;
using ShellSiege.Battle.Hud;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units;

namespace ShellSiege.Battle;

/// <summary>
/// The battle camera and the bow's aim. The camera scrolls between two x bounds, panned by a drag on the open
/// battlefield (it follows the finger until the point first touched is under it again) or set by the minimap
/// slider; at the end of the battle it jumps once to the fallen tower's end. The aim marker walks along the lane
/// while the aim slider is held off centre (or A / D are held, or the wheel turns), within the reach of the bow
/// range level, and the bow on the tower turns with it. The camera also carries the skill target points and the
/// two thunder markers, so they always span the view. Steps are per frame, not scaled by game time.
/// Unless switched off under Settings, the camera follows the fight (<see cref="FieldUnits.FightAt"/>) while the
/// player leaves it alone: any pan hands the view to the player, and it follows again after
/// <see cref="FollowDelay"/> seconds without one or at a double tap on the minimap.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Camera travel per frame while a drag pans it.</summary>
    public const float PanStep = 0.5f;

    /// <summary>Aim marker travel per frame while it moves.</summary>
    public const float AimStep = 0.05f;

    /// <summary>Left end of the aim at every bow range level.</summary>
    public const float AimLeft = -12f;

    /// <summary>Reach of a press probe into the field.</summary>
    public const float ProbeDistance = 100f;

    /// <summary>The bow's angle at the left end of the aim.</summary>
    public const float AngleAtLeft = -15f;

    /// <summary>Aim marker travel per wheel notch (the marker walks there at the usual step).</summary>
    public const float WheelAim = 1f;

    /// <summary>World units a second the pan keys move the view (real time, so double speed pans alike).</summary>
    public const float KeyPanSpeed = 14f;

    /// <summary>Real seconds without a pan before the camera follows the fight again.</summary>
    public const float FollowDelay = 4f;

    /// <summary>Longest real time between the two taps of a double tap on the minimap.</summary>
    public const float DoubleTap = 0.4f;

    /// <summary>The follow glides: each frame it covers this share of the way left, at most <see cref="FollowMost"/> units.</summary>
    public const float FollowShare = 0.06f;
    public const float FollowMost = 0.25f;
    private const float FollowLeast = 0.01f;

    private static readonly KeyBindings Defaults = new();

    /// <summary>Aim reach, bow turn span and arrow gravity span by bow range level 1 … 10.</summary>
    public static readonly float[] RightTargetByLevel = [-2, -1, 0, 1, 2, 3, 4, 5, 6, 7];
    public static readonly float[] ValueGunByLevel = [30, 31, 32, 33, 34, 35, 36, 37, 38, 39];
    public static readonly float[] ValueGraByLevel = [1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 2.0f];

    public static CameraController? Instance;

    /// <summary>Skill target points, carried with the view.</summary>
    public readonly List<Transform> target = [];

    public Transform? rangeLeft;
    public Transform? rangeRight;
    public SceneObject? background;
    public float leftBound;
    public float rightBound;
    public float maxValue;

    /// <summary>Layers whose bodies under a press keep it from starting a drag.</summary>
    public int mask;

    public UiSlider? miniMap;
    public UiSlider? gunControl;
    public SceneObject? gun;
    public Transform? gunTransform;
    public float leftTargetGun;
    public float rightTargetGun;
    public Vector2 targetGunPos;
    public Collider2D? hit;
    public float distance;
    public Vector3 posStart;
    public Vector3 targetCamPos;
    public Vector3 pointTouch;
    public int gunControlCheck;
    public int cmrCheck;
    public int stop;
    public float valueGun;
    public float valueGra;

    // How far the aim keys and triggers push the aim slider: −1 to 1.
    private float keyAim;

    /// <summary>Whether the camera follows the fight at all (the Settings switch, read as the battle starts).</summary>
    public bool follows;

    /// <summary>Real seconds since the player last panned.</summary>
    public float sincePan = FollowDelay;

    /// <summary>The point the camera follows (<see cref="FieldUnits.FightAt"/>), and whether both sides are on the field (the minimap then marks it).</summary>
    public bool HasFight { get; private set; }
    public float FightX { get; private set; }

    /// <summary>True while the camera is following the fight rather than resting where the player left it.</summary>
    public bool Following => follows && sincePan >= FollowDelay && cmrCheck == 0;

    private readonly FieldUnits turtles = new(FieldUnits.Turtles);
    private readonly FieldUnits rabbits = new(FieldUnits.Rabbits);

    private int fieldFrame = -1;

    /// <summary>Each side's units on the field, read once a frame by whoever asks first (the minimap, the hints, the drawing).</summary>
    public List<UnitController> Turtles
    {
        get
        {
            ReadField();
            return turtles.Live;
        }
    }

    public List<UnitController> Rabbits
    {
        get
        {
            ReadField();
            return rabbits.Live;
        }
    }

    private void ReadField()
    {
        if (fieldFrame == Engine.Clock.FrameCount) return;
        fieldFrame = Engine.Clock.FrameCount;
        turtles.Refresh();
        rabbits.Refresh();
    }
    private double lastMiniMapTap = double.NegativeInfinity;

    private readonly Action<float> onMiniMap;
    private readonly Action<float> onGunControl;

    public CameraController()
    {
        onMiniMap = _ => MiniMap();
        onGunControl = GunControlSetUp;
    }

    protected override void Awake()
    {
        Instance = this;
        maxValue = rightBound - leftBound;
        if (miniMap != null) miniMap.ValueChanged += onMiniMap;
        if (gunControl != null) gunControl.ValueChanged += onGunControl;
    }

    protected override void OnDestroy()
    {
        if (miniMap != null) miniMap.ValueChanged -= onMiniMap;
        if (gunControl != null) gunControl.ValueChanged -= onGunControl;
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        follows = BattleOptions.Follow(Engine.Settings);
        LeftBound();
        leftTargetGun = AimLeft;
        int level = DataController.bowrange.level;
        if (level is >= 1 and <= 10)
        {
            valueGun = ValueGunByLevel[level - 1];
            valueGra = ValueGraByLevel[level - 1];
            rightTargetGun = RightTargetByLevel[level - 1];
        }
        TurnBow();
    }

    protected override void Update()
    {
        if (GameController.gameController != null)
        {
            HasFight = FieldUnits.FightAt(Turtles, Rabbits, out float fight);
            FightX = fight;
        }
        if (GameController.gameController is { gs: GameState.play }) Play();
        if (GameController.gameController is not { } gc || stop != 0) return;
        if (gc.win == 1)
        {
            stop = 1;
            RightBound();
        }
        else if (gc.lose == 1)
        {
            stop = 1;
            LeftBound();
        }
    }

    private void Play()
    {
        var input = Engine.Input;
        KeyboardAndWheel(input);
        var cam = Owner.Transform;
        sincePan += Engine.Clock.UnscaledDeltaTime;
        KeyPan(input, cam);
        if (cmrCheck == 1)
        {
            var at = cam.LocalPosition;
            // A press that does not move the view (a tap on the field) is no pan.
            if (at.X != targetCamPos.X) sincePan = 0f;
            at.X = Math.Clamp(Toward(at.X, targetCamPos.X, PanStep), leftBound, rightBound);
            cam.LocalPosition = at;
            ShowOnMiniMap();
        }
        MiniMapDoubleTap(input);
        if (Following) FollowFight(cam);
        if (gunControlCheck == 1 && gunTransform != null)
        {
            var at = gunTransform.Position;
            at.X = Math.Clamp(Toward(at.X, targetGunPos.X, AimStep), leftTargetGun, rightTargetGun);
            at.Y = Toward(at.Y, targetGunPos.Y, AimStep);
            gunTransform.Position = at;
            TurnBow();
        }
        FollowWithBackground();

        if (input.PointerPressed && !Engine.Ui.TookPress)
        {
            pointTouch = PointerWorld(input);
            hit = Engine.Physics.OverlapPoint(new Vector2(pointTouch.X, pointTouch.Y), mask);
            if (hit == null)
            {
                cmrCheck = 1;
                var c = cam.Position;
                posStart = new Vector3(pointTouch.X, c.Y, c.Z);
            }
        }
        if (input.PointerReleased)
        {
            cmrCheck = 0;
            if (gunControlCheck == 1)
            {
                gunControlCheck = 0;
                gunControl?.SetValueWithoutNotify(0.5f);
            }
        }
        else if (input.PointerHeld && cmrCheck == 1)
        {
            pointTouch = PointerWorld(input);
            distance = pointTouch.X - posStart.X;
            var c = cam.Position;
            targetCamPos = new Vector3(c.X - distance, c.Y, c.Z);
        }
    }

    /// <summary>Glides toward the fight, gently near it, the minimap showing the view as it moves.</summary>
    private void FollowFight(Transform cam)
    {
        var at = cam.LocalPosition;
        float want = Math.Clamp(FightX, leftBound, rightBound);
        float step = Math.Clamp(MathF.Abs(want - at.X) * FollowShare, FollowLeast, FollowMost);
        at.X = Toward(at.X, want, step);
        if (at.X == cam.LocalPosition.X) return;
        cam.LocalPosition = at;
        ShowOnMiniMap();
    }

    /// <summary>A second press on the minimap soon after the first hands the view back to the follow.</summary>
    private void MiniMapDoubleTap(InputState input)
    {
        if (!input.PointerPressed || miniMap is not { IsHeld: true }) return;
        double now = Engine.Clock.RealTime;
        if (now - lastMiniMapTap <= DoubleTap)
        {
            sincePan = FollowDelay;
            lastMiniMapTap = double.NegativeInfinity;
        }
        else
        {
            lastMiniMapTap = now;
        }
    }

    /// <summary>The aim keys (A and D unless changed) hold the aim slider at an end while they are down; a wheel notch walks the marker a step.</summary>
    private void KeyboardAndWheel(InputState input)
    {
        var keys = GameController.gameController?.keys ?? Defaults;
        float want = Math.Clamp((keys.Held(input, KeyAction.AimRight) ? 1 : 0) - (keys.Held(input, KeyAction.AimLeft) ? 1 : 0) + BattleKeys.PadAim(input), -1f, 1f);
        if (want != 0f || keyAim != 0f)
        {
            keyAim = want;
            // The player's hand on the slider wins over the keys.
            if (gunControl is not { IsHeld: true }) SetAimSlider(0.5f + 0.5f * want);
        }
        if (input.Wheel != 0f && gunTransform != null)
        {
            var at = gunTransform.Position;
            float from = gunControlCheck == 1 ? targetGunPos.X : at.X;
            targetGunPos = new Vector2(Math.Clamp(from + input.Wheel * WheelAim, leftTargetGun, rightTargetGun), at.Y);
            gunControlCheck = 1;
        }
    }

    /// <summary>The pan keys (the arrows unless changed) move the view at <see cref="KeyPanSpeed"/>; a running drag stops.</summary>
    private void KeyPan(InputState input, Transform cam)
    {
        var keys = GameController.gameController?.keys ?? Defaults;
        float dir = Math.Clamp((keys.Held(input, KeyAction.PanRight) ? 1 : 0) - (keys.Held(input, KeyAction.PanLeft) ? 1 : 0) + BattleKeys.PadPan(input), -1f, 1f);
        if (dir == 0) return;
        cmrCheck = 0;
        sincePan = 0f;
        var at = cam.LocalPosition;
        at.X = Math.Clamp(at.X + dir * KeyPanSpeed * Engine.Clock.UnscaledDeltaTime, leftBound, rightBound);
        cam.LocalPosition = at;
        ShowOnMiniMap();
    }

    private void SetAimSlider(float value)
    {
        if (gunControl != null) gunControl.Value = value;
        else GunControlSetUp(value);
    }

    private Vector3 PointerWorld(InputState input)
    {
        var c = Owner.Transform.Position;
        if (Engine.MainCamera is not { } camera) return c;
        var p = camera.ScreenToWorld(input.PointerPosition, Engine.Ui.ScreenSize);
        return new Vector3(p, c.Z);
    }

    private static float Toward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>The bow's angle for an aim marker at x: −15° at the left end, <see cref="valueGun"/> − 15° at the right.</summary>
    public float BowAngle(float x) =>
        rightTargetGun == leftTargetGun ? AngleAtLeft : valueGun * (x - leftTargetGun) / (rightTargetGun - leftTargetGun) + AngleAtLeft;

    private void TurnBow()
    {
        if (gun != null && gunTransform != null) gun.Transform.LocalRotation = BowAngle(gunTransform.Position.X);
    }

    /// <summary>Camera to the left end (the player's tower).</summary>
    public void LeftBound() => JumpTo(leftBound);

    /// <summary>Camera to the right end (the rival tower).</summary>
    public void RightBound() => JumpTo(rightBound);

    private void JumpTo(float x)
    {
        var at = Owner.Transform.LocalPosition;
        at.X = x;
        Owner.Transform.LocalPosition = at;
        ShowOnMiniMap();
        FollowWithBackground();
    }

    /// <summary>The player moved the minimap: a running drag stops and the camera goes where the slider says.</summary>
    public void MiniMap()
    {
        cmrCheck = 0;
        sincePan = 0f;
        var at = Owner.Transform.LocalPosition;
        at.X = (miniMap?.Value ?? 0f) * maxValue + leftBound;
        Owner.Transform.LocalPosition = at;
        FollowWithBackground();
    }

    /// <summary>The aim slider changed: off centre the marker heads for that end, at the centre it stops.</summary>
    public void GunControlSetUp(float value)
    {
        float y = gunTransform?.Position.Y ?? 0f;
        if (value < 0.5f)
        {
            targetGunPos = new Vector2(leftTargetGun, y);
            gunControlCheck = 1;
        }
        else if (value > 0.5f)
        {
            targetGunPos = new Vector2(rightTargetGun, y);
            gunControlCheck = 1;
        }
        else
        {
            gunControlCheck = 0;
        }
    }

    /// <summary>The camera's own update of the minimap, which is not a player move.</summary>
    private void ShowOnMiniMap()
    {
        if (miniMap != null && maxValue > 0f) miniMap.SetValueWithoutNotify((Owner.Transform.Position.X - leftBound) / maxValue);
    }

    private void FollowWithBackground()
    {
        if (background == null) return;
        var c = Owner.Transform.Position;
        var at = background.Transform.Position;
        background.Transform.Position = new Vector3(c.X, c.Y, at.Z);
    }
}
