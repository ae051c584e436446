using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Platform;
using ShellSiege.Units;

namespace ShellSiege.Desktop;

/// <summary>What a drawer needs to place world art on the screen, and how far in world units to shift what it draws.</summary>
internal readonly struct WorldView
{
    public WorldView(Camera camera, Vector2 screen)
    {
        Camera = camera;
        Screen = screen;
        PixelsPerUnit = camera.PixelsPerUnit(screen);
    }

    private WorldView(in WorldView view, Vector2 offset)
    {
        this = view;
        Offset = offset;
    }

    public Camera Camera { get; }
    public Vector2 Screen { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Offset { get; }

    public WorldView Shifted(Vector2 offset) => new(this, offset);

    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(new Vector2(world.X + Offset.X, world.Y + Offset.Y), Screen);
}

/// <summary>Draws one kind of renderer.</summary>
internal interface IRendererDrawer
{
    void Draw(Renderer renderer, in WorldView view);

    /// <summary>Makes the bakes <see cref="Draw"/> would make, drawing nothing.</summary>
    void Prepare(Renderer renderer, in WorldView view);

    /// <summary>The bakes of all the renderer can come to show, at the scale its object stands at, in the order to make them.</summary>
    void Plan(Renderer renderer, in WorldView view, List<BakeRequest> into);
}

/// <summary>
/// Draws every visible renderer through the main camera, in sorting order, one drawer per renderer type; units
/// are drawn a little apart (see <see cref="UnitOverlay"/>), and their health bars and damage numbers over the field.
/// </summary>
internal sealed class WorldRenderer(ShapeBaker baker, Fonts fonts)
{
    private readonly List<Renderer> visible = [];
    private readonly Dictionary<Type, IRendererDrawer> drawers = [];
    private readonly UnitOverlay units = new(fonts);

    public ShapeBaker Baker { get; } = baker;

    public void Register<T>(IRendererDrawer drawer) where T : Renderer => drawers[typeof(T)] = drawer;

    private PrebakeJob? job;
    private readonly List<BakeRequest> planned = [];
    private readonly List<Renderer> toPlan = [];
    private int nextPlan;
    private WorldView planView;

    /// <summary>
    /// Starts the bakes of what every renderer of the game can show, asleep or not: the pools of a battle are built with
    /// the scene, so a part or an effect's frame first shown mid-battle is already baked and that frame allocates and
    /// bakes nothing. The renderers are planned, and their bakes made, in slices by <see cref="StepFirstFrame"/> and
    /// <see cref="StepPrebake"/>; the game must not step until the planning is done.
    /// </summary>
    public void StartPrebake(Engine engine, Vector2 screen)
    {
        StopPrebake();
        if (engine.MainCamera is not { IsDestroyed: false } camera) return;
        allPlanned = true;
        planView = new WorldView(camera, screen);
        job = new PrebakeJob(Baker);
        foreach (var root in engine.Roots) Collect(root);
        visible.EnsureCapacity(toPlan.Count);
    }

    /// <summary>Drops what is left of a start: a scene that follows before its bakes are done does not bake the old one's art.</summary>
    public void StopPrebake()
    {
        job = null;
        allPlanned = false;
        toPlan.Clear();
        nextPlan = 0;
    }

    // The scene's art is all planned by a start: drawing finds it baked, so the frame need not look for bakes first.
    private bool allPlanned;

    /// <summary>Whether planned bakes are still to be made.</summary>
    public bool Prebaking => job != null;

    /// <summary>How many bakes the last start planned.</summary>
    public int Planned { get; private set; }

    /// <summary>
    /// Plans, then makes planned bakes, until the budget is spent: the sheets' cells first, then the textures of the
    /// renderers now visible; true once what the next drawn frame shows is baked. No world is drawn meanwhile (the
    /// loading's frames).
    /// </summary>
    public bool StepFirstFrame(Engine engine, Budget budget)
    {
        if (job == null) return true;
        if (!StepPlan(job, budget) || !job.StepSheets(budget)) return false;
        engine.Renderers.CollectVisible(visible);
        foreach (var r in visible)
            if (!job.SettleOwner(r, budget)) return false;
        return true;
    }

    /// <summary>
    /// Before the world is drawn: whatever is left of the planning, the sheets and the textures of the renderers now
    /// visible is done whatever the time, since a renderer is never drawn before its planned bakes; then the rest until
    /// the budget is spent. The job ends when everything is baked.
    /// </summary>
    public void StepPrebake(Engine engine, Budget budget)
    {
        if (job == null) return;
        StepFirstFrame(engine, Budget.Unlimited);
        if (job.StepKeys(budget)) job = null;
    }

    /// <summary>Art about to be drawn outside the world (the UI) that a planned bake of the world also makes: made now, as planned.</summary>
    public void Settle(object key) => job?.Settle(key);

    /// <summary>The renderers with a drawer, in the order of the scene's tree: the order their bakes are asked for.</summary>
    private void Collect(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Renderer r && drawers.ContainsKey(r.GetType())) toPlan.Add(r);
        foreach (var child in obj.Children) Collect(child);
    }

    private bool StepPlan(PrebakeJob into, Budget budget)
    {
        if (nextPlan == toPlan.Count) return true;
        while (nextPlan < toPlan.Count)
        {
            var r = toPlan[nextPlan++];
            planned.Clear();
            drawers[r.GetType()].Plan(r, planView, planned);
            into.Add(r, planned);
            if (budget.Spent && nextPlan < toPlan.Count) return false;
        }
        toPlan.Clear();
        nextPlan = 0;
        Planned = into.Planned;
        return true;
    }

    public void Draw(Engine engine, Vector2 screen)
    {
        var camera = engine.MainCamera;
        if (camera == null || camera.IsDestroyed)
        {
            Raylib.ClearBackground(new Color(0x2B, 0x22, 0x33, 255));
            return;
        }
        var view = new WorldView(camera, screen);
        engine.Renderers.CollectVisible(visible);
        units.Refresh(engine);
        if (!allPlanned)
        {
            // Bakes before anything of the world is drawn: a bake waits for the GL to finish what was sent before it.
            foreach (var r in visible)
                if (drawers.TryGetValue(r.GetType(), out var drawer)) drawer.Prepare(r, units.Stagger(r, view));
            Baker.FinishBakes();
        }
        var bg = camera.Background;
        Raylib.ClearBackground(ShapeBaker.Colour(bg));
        if (camera.Floor is { } floor)
        {
            int top = Math.Max(0, (int)MathF.Floor(view.ToScreen(new Vector3(0f, camera.FloorY, 0f)).Y));
            if (top < screen.Y) Raylib.DrawRectangle(0, top, (int)screen.X, (int)screen.Y - top, ShapeBaker.Colour(floor));
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Baker.ResumeBlend = BlendMode.AlphaPremultiply;
        foreach (var r in visible)
            if (drawers.TryGetValue(r.GetType(), out var drawer)) drawer.Draw(r, units.Stagger(r, view));
        Baker.ResumeBlend = null;
        Raylib.EndBlendMode();
        units.Draw(engine, view);
    }
}

/// <summary>Draws sprite renderers: baked vector art at the object's transform.</summary>
internal sealed class SpriteDrawer(ShapeBaker baker) : IRendererDrawer
{
    public void Draw(Renderer renderer, in WorldView view)
    {
        var sprite = (SpriteRenderer)renderer;
        if (sprite.Sprite is not { } art) return;
        var t = sprite.Owner.Transform;
        var scale = t.Scale * view.PixelsPerUnit;
        if (sprite.FlipX) scale.X = -scale.X;
        if (sprite.FlipY) scale.Y = -scale.Y;
        var baked = baker.Get(art, Needed(scale));
        ShapeBaker.Draw(baked, view.ToScreen(t.Position), scale, t.Rotation, sprite.Engine.Renderers.Shown(sprite, sprite.Color));
    }

    public void Prepare(Renderer renderer, in WorldView view)
    {
        var sprite = (SpriteRenderer)renderer;
        if (sprite.Sprite is { } art) baker.Get(art, Needed(sprite.Owner.Transform.Scale * view.PixelsPerUnit));
    }

    /// <summary>The sprite, and every frame of its clips at the largest scale their keys give it.</summary>
    public void Plan(Renderer renderer, in WorldView view, List<BakeRequest> into)
    {
        var sprite = (SpriteRenderer)renderer;
        float needed = Needed(sprite.Owner.Transform.Scale * view.PixelsPerUnit);
        if (sprite.Sprite is { } art) into.Add(BakeRequest.Of(art, needed));
        if (sprite.Owner.GetComponent<ClipAnimator>()?.Clips is not { } clips) return;
        foreach (var state in clips.States)
            foreach (var frame in state.Frames)
                into.Add(BakeRequest.Of(frame, needed * state.PeakScale));
    }

    /// <summary>
    /// Pixels per art unit a sprite is baked for: its larger scale, or for a narrow drawing stretched to cover the
    /// field (the sky, the ground) its smaller one, since along the stretch it is the same all the way across.
    /// </summary>
    private static float Needed(Vector2 scale)
    {
        float x = MathF.Abs(scale.X), y = MathF.Abs(scale.Y);
        float large = MathF.Max(x, y), small = MathF.Min(x, y);
        return large > Stretched * small ? small : large;
    }

    /// <summary>A scale this many times the other marks a drawing made to be stretched along that axis.</summary>
    private const float Stretched = 8f;
}

/// <summary>
/// What makes a crowd readable, all of it drawing only: each unit is drawn a little off its place (a fixed offset
/// per pooled unit, a few tenths of a unit along the lane and a little across it), so a group that stops on one
/// spot shows its figures side by side; a small bar over each damaged unit of either side shows its health (hidden
/// at full health); and, if switched on, each hit's damage rises from the unit it struck. The units come from the
/// battle's pools, which are read once per battle; bars, numbers and their texts are made up front.
/// </summary>
internal sealed class UnitOverlay(Fonts fonts)
{
    /// <summary>Furthest a unit is drawn from its place, along the lane and across it (world units).</summary>
    public const float StaggerAlong = 0.55f;
    public const float StaggerAcross = 0.08f;

    public const float BarWidth = 0.8f, BarHeight = 0.1f, BarAbove = 0.15f;
    public const int Numbers = 64;
    public const float NumberTime = 0.9f, NumberRise = 0.7f, NumberSize = 0.34f;

    /// <summary>Largest damage figure with a text of its own; a larger hit shows this figure.</summary>
    public const int LargestNumber = 9999;

    private static readonly Color PlayerBar = new(0x4C, 0xD9, 0x64, 255);
    private static readonly Color RivalBar = new(0xFF, 0x5A, 0x5A, 255);
    private static readonly Color BarBack = new(0x2B, 0x22, 0x33, 200);
    private static readonly Color DealtColour = new(0xFF, 0xD8, 0x4A, 255);
    private static readonly Color TakenColour = new(0xFF, 0x7A, 0x7A, 255);
    private static readonly Color Outline = new(0x2B, 0x22, 0x33, 255);

    private List<UnitController> turtles = [];
    private List<UnitController> rabbits = [];
    private readonly Dictionary<Renderer, Vector2> stagger = [];
    private readonly Dictionary<UnitController, float> lastHealth = [];
    private readonly (Vector2 At, int Value, float Age, bool Taken)[] numbers = new (Vector2, int, float, bool)[Numbers];
    private string[]? texts;
    private Vector2[] unitSizes = [];
    private const float MeasureSize = 64f;
    private ObjectPoolerManager? battle;
    private bool bars, damage;
    private int nextNumber;

    /// <summary>Follows the battle on the field: a new one is read once (its units, its switches), then each frame its damage.</summary>
    public void Refresh(Engine engine)
    {
        var pools = ObjectPoolerManager.Instance is { IsDestroyed: false } p ? p : null;
        if (pools != battle) Start(engine, pools);
        if (pools == null || CameraController.Instance is not { IsDestroyed: false } field) return;
        // The camera reads the field each frame; the bars and numbers draw what it read.
        turtles = field.Turtles;
        rabbits = field.Rabbits;
        if (!damage) return;
        float dt = engine.Clock.DeltaTime;
        for (int i = 0; i < numbers.Length; i++)
            if (numbers[i].Age < NumberTime) numbers[i].Age += dt;
        Hits(turtles, taken: true);
        Hits(rabbits, taken: false);
    }

    private void Start(Engine engine, ObjectPoolerManager? pools)
    {
        battle = pools;
        stagger.Clear();
        lastHealth.Clear();
        for (int i = 0; i < numbers.Length; i++) numbers[i].Age = NumberTime;
        bars = BattleOptions.HealthBars(engine.Settings);
        damage = BattleOptions.DamageNumbers(engine.Settings);
        if (pools == null) return;
        if (damage && texts == null)
        {
            texts = new string[LargestNumber + 1];
            unitSizes = new Vector2[LargestNumber + 1];
            for (int n = 0; n <= LargestNumber; n++) texts[n] = n.ToString(CultureInfo.InvariantCulture);
        }
        int k = 0;
        var parts = new List<Renderer>();
        foreach (string side in (string[])[FieldUnits.Turtles, FieldUnits.Rabbits])
            foreach (int index in FieldUnits.PoolsOf(side))
                foreach (var o in pools.Pool(index).PooledObjects)
                {
                    if (o.GetComponent<UnitController>() is not { } unit) continue;
                    lastHealth[unit] = unit.realHealth;
                    // The unit's own marks (a stun's stars) go with its figure.
                    var offset = Offset(k++);
                    parts.Clear();
                    o.GetComponentsInChildren(parts);
                    foreach (var r in parts) stagger[r] = offset;
                }
    }

    /// <summary>The k-th unit's offset: a low-discrepancy walk, so units near each other in a pool land apart.</summary>
    public static Vector2 Offset(int k)
    {
        float along = (k * 0.618034f) % 1f, across = (k * 0.7548777f + 0.5f) % 1f;
        return new Vector2((along * 2f - 1f) * StaggerAlong, (across * 2f - 1f) * StaggerAcross);
    }

    public WorldView Stagger(Renderer r, in WorldView view) => stagger.TryGetValue(r, out var offset) ? view.Shifted(offset) : view;

    private Vector2 OffsetOf(UnitController unit) =>
        unit.meshRenderer != null && stagger.TryGetValue(unit.meshRenderer, out var offset) ? offset : Vector2.Zero;

    private void Hits(List<UnitController> live, bool taken)
    {
        foreach (var unit in live)
        {
            if (!lastHealth.TryGetValue(unit, out float before)) continue;
            float now = unit.realHealth;
            if (now < before)
            {
                int value = Math.Clamp((int)MathF.Round(before - MathF.Max(now, 0f)), 1, LargestNumber);
                var at = unit.Owner.Transform.Position;
                numbers[nextNumber] = (new Vector2(at.X, Top(unit)) + OffsetOf(unit), value, 0f, taken);
                nextNumber = (nextNumber + 1) % numbers.Length;
            }
            if (now != before) lastHealth[unit] = now;
        }
    }

    /// <summary>The top of a unit's hit box in world y.</summary>
    private static float Top(UnitController unit)
    {
        var t = unit.Owner.Transform;
        float y = t.Position.Y;
        if (unit.col is BoxCollider2D box) y += (box.Offset.Y + box.Size.Y * 0.5f) * MathF.Abs(t.Scale.Y);
        return y;
    }

    public void Draw(Engine engine, in WorldView view)
    {
        if (battle == null) return;
        if (bars)
        {
            Bars(turtles, PlayerBar, view);
            Bars(rabbits, RivalBar, view);
        }
        if (damage) DamageNumbers(view);
    }

    private void Bars(List<UnitController> live, Color colour, in WorldView view)
    {
        float ppu = view.PixelsPerUnit;
        float w = BarWidth * ppu, h = MathF.Max(4f, BarHeight * ppu);
        foreach (var unit in live)
        {
            if (unit.realHealth <= 0f || unit.realHealth >= unit.totalHealth || unit.totalHealth <= 0f) continue;
            var at = unit.Owner.Transform.Position;
            var centre = view.Camera.WorldToScreen(new Vector2(at.X, Top(unit) + BarAbove) + OffsetOf(unit), view.Screen);
            float x = MathF.Round(centre.X - w * 0.5f), y = MathF.Round(centre.Y - h);
            Raylib.DrawRectangleRec(new Rectangle(x - 1f, y - 1f, w + 2f, h + 2f), BarBack);
            Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Round(w * unit.realHealth / unit.totalHealth), h), colour);
        }
    }

    private void DamageNumbers(in WorldView view)
    {
        if (texts == null) return;
        float px = MathF.Round(NumberSize * view.PixelsPerUnit);
        for (int i = 0; i < numbers.Length; i++)
        {
            var (at, value, age, taken) = numbers[i];
            if (age >= NumberTime) continue;
            float k = age / NumberTime;
            var p = view.Camera.WorldToScreen(at + new Vector2(0f, BarAbove + NumberRise * k), view.Screen);
            string text = texts[value];
            // Text scales with its size (spacing too), so each figure is measured once, at a size of 1.
            if (unitSizes[value] == Vector2.Zero) unitSizes[value] = fonts.Measure(text, MeasureSize) / MeasureSize;
            var size = unitSizes[value] * px;
            byte alpha = (byte)(255f * Math.Clamp(2f - 2f * k, 0f, 1f));
            var fill = taken ? TakenColour : DealtColour;
            fonts.DrawOutlined(text, new Vector2(MathF.Round(p.X - size.X * 0.5f), MathF.Round(p.Y - size.Y)), px,
                fill with { A = alpha }, Outline with { A = alpha });
        }
    }
}
