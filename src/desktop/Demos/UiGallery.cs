/*
 * Builds a single scene out of the UiBuild helpers, one method per section of the screen. Build
 * makes the camera, backdrop, sounds and canvas first, since every later section hangs on the
 * canvas and plays through the same effects player, mostly by way of the shared Click. Most
 * widgets are then left to themselves. Two pieces of state live on after the build: VisibleRows,
 * which all the mission rows share to count those in view, and Cooldowns, which moves the unit
 * covers each frame.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Every UI widget on one screen, laid out like the game's screens: buttons in each state, a parchment panel
/// with a 60-row scroll list, a reward grid, an input field, a slider, a horizontal map strip, and the battle's
/// bottom bar with the energy bar and unit buttons under radial cooldowns. Each click plays a sound.
/// </summary>
internal static class UiGallery
{
    public const string Name = "ui-gallery";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var cam = engine.Add(new SceneObject("Camera"));
        cam.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        cam.AddComponent<Camera>();
        Backdrop(engine);

        var sound = engine.Add(new SceneObject("Sound"));
        // Effects and music have separate players on one object. The slider in Entry sets the
        // volume of the effects player, so the music stays at its own 0.6.
        var player = sound.AddComponent<AudioPlayer>();
        var music = sound.AddComponent<AudioPlayer>();
        music.Volume = 0.6f;
        music.PlayMusic(engine.Audio.Clip("music_menu"));
        void Click() => player.PlayOneShot("click");

        var canvas = UiBuild.Canvas(engine, "Gallery");
        var title = UiBuild.Text(canvas, "Title", "UI Gallery", 48f).OnDark();
        title.Element.Place(UiAnchor.Top, new Vector2(0f, 12f), new Vector2(600f, 64f));

        Buttons(canvas, Click);
        Entry(canvas, player);
        Rewards(engine, canvas, Click);
        MapStrip(canvas, Click);
        Notes(canvas);
        // The Show panel button needs the panel that Missions returns, so the list is built first.
        // Closing and showing only switch that one object off and on; the rows are not built
        // again.
        var missions = Missions(canvas, Click);
        var show = UiBuild.Button(canvas, "ShowPanel", "Show panel", UiStyle.Info, () =>
        {
            Click();
            missions.Owner.SetActive(true);
        });
        show.Element.Place(UiAnchor.TopRight, new Vector2(-24f, 24f), new Vector2(180f, 48f));
        BottomBar(engine, canvas, player);
    }

    private static void Backdrop(Engine engine)
    {
        SpriteRenderer.Place(engine, "Hills", new VectorDrawing("hills",
        [
            new Shape { Kind = ShapeKind.Ellipse, X = -6, Y = 0.3f, W = 14, H = 5, Fill = Color32.Parse("#9CCB86") },
            new Shape { Kind = ShapeKind.Ellipse, X = 6, Y = 0.1f, W = 16, H = 4.4f, Fill = Color32.Parse("#9CCB86") },
            new Shape { Kind = ShapeKind.Ellipse, X = 0, Y = -0.2f, W = 12, H = 3.2f, Fill = Color32.Parse("#6FAF5E") },
        ]), new Vector3(0f, -1f, 5f), -2);
        SpriteRenderer.Place(engine, "Ground", new VectorDrawing("ground",
        [
            new Shape { Kind = ShapeKind.RoundedRect, X = 0, Y = -2.5f, W = 40, H = 5, Radius = 0.1f, Fill = Color32.Parse("#C9A86B") },
            new Shape { Kind = ShapeKind.RoundedRect, X = 0, Y = -0.05f, W = 40, H = 0.3f, Radius = 0.1f, Fill = Color32.Parse("#5E9E4A") },
        ]), new Vector3(0f, -1f, 4f), -1);
        var sparks = engine.Add(new SceneObject("Sparks"));
        sparks.Transform.LocalPosition = new Vector3(-1.2f, -0.6f, 0f);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.Sprite = engine.Art.Get("spark");
        fx.Additive = true;
        // A steady stream without a burst: 40 sparks a second living at most 0.8 seconds means
        // about 32 alive at once, well under the limit of 120. Raise the limit along with the rate
        // or the lifetime if their product nears it.
        fx.Settings = new ParticleSettings
        {
            MaxParticles = 120,
            Burst = 0,
            Rate = 40f,
            SpeedMin = 1.2f,
            SpeedMax = 2.6f,
            Direction = 90f,
            Spread = 70f,
            LifeMin = 0.4f,
            LifeMax = 0.8f,
            StartSize = 0.28f,
            EndSize = 0.05f,
            Gravity = 3f,
            StartColor = Color32.Parse("#FFE27A"),
            EndColor = Color32.Parse("#FF7A30").WithAlpha(0f),
        };
    }

    private static UiText Caption(SceneObject parent, string name, string text, Vector2 at, float width)
    {
        var t = UiBuild.Text(parent, name, text, UiStyle.SmallSize + 2f).OnDark();
        t.Element.Place(UiAnchor.TopLeft, at, new Vector2(width, 24f));
        t.Horizontal = UiAlign.Start;
        return t;
    }

    private static void Buttons(SceneObject canvas, Action click)
    {
        Caption(canvas, "ButtonsCaption", "Buttons: normal, hover, pressed, disabled", new Vector2(24f, 84f), 400f);
        (string Name, string Label, Color32 Colour, UiButtonState? State)[] kinds =
        [
            ("Normal", "Play", UiStyle.Go, null),
            ("Hover", "Info", UiStyle.Info, UiButtonState.Hover),
            ("Pressed", "Close", UiStyle.Close, UiButtonState.Pressed),
            ("Disabled", "Locked", UiStyle.Go, null),
        ];
        for (int i = 0; i < kinds.Length; i++)
        {
            var (name, label, colour, state) = kinds[i];
            var b = UiBuild.Button(canvas, name, label, colour, click);
            // Fills two columns from the left: button 3 lands in column 1 of row 1, at 24 + 196 =
            // 220 across and 112 + 64 = 176 down.
            b.Element.Place(UiAnchor.TopLeft, new Vector2(24f + (i % 2) * 196f, 112f + (i / 2) * 64f), new Vector2(184f, 54f));
            // Hover and Pressed are held in a fixed look so they can be seen without a pointer.
            // The other two entries pass null and force nothing.
            b.PreviewState = state;
            // The disabled sample is picked by its name, so renaming that entry in the table would
            // leave the button enabled.
            b.Interactable = name != "Disabled";
        }
    }

    private static void Entry(SceneObject canvas, AudioPlayer player)
    {
        Caption(canvas, "EntryCaption", "Input field (whole numbers) and slider", new Vector2(24f, 244f), 400f);
        var field = UiBuild.InputField(canvas, "Amount", "Type a number", UiContentType.Integer);
        field.Element.Place(UiAnchor.TopLeft, new Vector2(24f, 272f), new Vector2(380f, 50f));
        // Nine digits stop at 999,999,999, which still fits a 32-bit integer.
        field.CharacterLimit = 9;

        var slider = UiBuild.Slider(canvas, "Volume", UiStyle.Mana, 0.6f);
        slider.Element.Place(UiAnchor.TopLeft, new Vector2(24f, 336f), new Vector2(260f, 36f));
        // Written by hand to match the slider's starting 0.6, because the handler below rewrites
        // it only when the value changes. Change the two together.
        var value = UiBuild.Text(canvas, "VolumeValue", "60 %", UiStyle.BodySize).OnDark();
        value.Element.Place(UiAnchor.TopLeft, new Vector2(300f, 336f), new Vector2(104f, 36f));
        slider.ValueChanged += v =>
        {
            value.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f)} %");
            // The volume is set before the sound plays, so each step of the slider is heard at the
            // level it has just chosen.
            player.Volume = v;
            player.PlayOneShot("slide");
        };
    }

    private static void Rewards(Engine engine, SceneObject canvas, Action click)
    {
        Caption(canvas, "GridCaption", "Grid of reward slots", new Vector2(24f, 388f), 400f);
        var holder = UiBuild.Panel(canvas, "Rewards", UiStyle.Parchment, 14f, UiStyle.Frame, UiStyle.OutlineWidth);
        holder.Element.Place(UiAnchor.TopLeft, new Vector2(24f, 416f), new Vector2(384f, 140f));
        // The numbers are cut to fit the 384 × 140 panel: four cells, three gaps and the padding
        // take 344 + 18 + 20 = 382 across, and two rows take 112 + 8 + 20 = 140 down. A ninth icon
        // would start a third row with no room left for it.
        var grid = holder.Owner.AddComponent<UiGrid>();
        grid.Cell = new Vector2(86f, 56f);
        grid.Spacing = new Vector2(6f, 8f);
        grid.Padding = new Vector2(10f, 10f);
        grid.Columns = 4;
        grid.FitContent = false;
        string[] icons = ["coin", "diamond", "star", "coin", "diamond", "star", "coin", "energy"];
        for (int i = 0; i < icons.Length; i++)
        {
            var slot = UiBuild.Button(holder.Owner, "Slot" + i, "", Color32.Parse("#EAD6B0"), click);
            slot.Target!.OutlineColor = UiStyle.Frame;
            slot.Target.OutlineWidth = 2f;
            var icon = UiBuild.Image(slot.Owner, "Icon", engine.Art.Get(icons[i]));
            icon.Element.Place(UiAnchor.Left, new Vector2(4f, 0f), new Vector2(30f, 30f));
            // The icon lies on top of the slot's button, so it is left out of hit testing to let a
            // click on it reach the button.
            icon.Element.HitTest = false;
            // Amounts rise in steps of 25, from 25 in the first slot to 200 in the eighth.
            var amount = UiBuild.Text(slot.Owner, "Amount", "+ " + ((i + 1) * 25).ToString(CultureInfo.InvariantCulture), UiStyle.SmallSize);
            amount.Element.Place(UiAnchor.Right, new Vector2(-3f, 0f), new Vector2(50f, 30f));
        }
    }

    private static void MapStrip(SceneObject canvas, Action click)
    {
        Caption(canvas, "MapCaption", "Horizontal scroll (drag or wheel)", new Vector2(428f, 84f), 300f);
        var map = UiBuild.ScrollView(canvas, "Map", horizontal: true, new Vector2(64f, 64f), columns: 0);
        map.Element.Place(UiAnchor.TopLeft, new Vector2(428f, 112f), new Vector2(276f, 92f));
        // A vertical padding of 14 above and below a 64-high node fills the strip's 92 exactly.
        map.Content!.Owner.GetComponent<UiGrid>()!.Padding = new Vector2(12f, 14f);
        for (int i = 0; i < 20; i++)
        {
            // Names and labels count from 1 while i counts from 0, so the test i < 6 opens nodes 1
            // to 6. The same test picks the colour here and Interactable below; keep both in step.
            var node = UiBuild.Button(map.Content.Owner, "Node" + (i + 1).ToString(CultureInfo.InvariantCulture), (i + 1).ToString(CultureInfo.InvariantCulture),
                i < 6 ? UiStyle.Go : UiStyle.Disabled, click);
            // Half of the 64-wide cell, which turns the square button into a circle.
            node.Target!.CornerRadius = 32f;
            node.Interactable = i < 6;
        }
        // Set after the nodes are added, when the strip has content to scroll through.
        map.HorizontalPosition = 0.25f;
    }

    private static void Notes(SceneObject canvas)
    {
        var note = UiBuild.Panel(canvas, "Note", UiStyle.Parchment, 14f, UiStyle.Frame, UiStyle.OutlineWidth);
        note.Element.Place(UiAnchor.TopLeft, new Vector2(428f, 222f), new Vector2(276f, 150f));
        var text = UiBuild.Text(note.Owner, "Body", "Wrapped body text sits on parchment in dark ink. Titles, headers and labels keep to their sizes.", UiStyle.BodySize - 2f);
        text.Element.Stretch(12f);
        // Wrapping works with the stretch above: the text takes its width from the panel, less the
        // margin, and breaks its lines to suit.
        text.Wrap = true;
        text.Horizontal = UiAlign.Start;
        text.Vertical = UiAlign.Start;
    }

    /// <summary>
    /// Builds the panel, its scroll list and the counter line under the list, then returns the
    /// panel so that Build can show it again after it is closed.
    /// </summary>
    private static UiImage Missions(SceneObject canvas, Action click)
    {
        var panel = UiBuild.ParchmentPanel(canvas, "Missions", "Missions", new Vector2(520f, 430f), () =>
        {
            click();
            // The panel is looked up by name at click time because this handler is made before the
            // variable panel has a value. The name must stay the one passed to ParchmentPanel.
            canvas.Find("Missions")!.SetActive(false);
        });
        panel.Element.Place(UiAnchor.TopRight, new Vector2(-24f, 96f), new Vector2(520f, 440f));
        var body = panel.Owner.Find("Body")!;
        var list = UiBuild.ScrollView(body, "List", horizontal: false, new Vector2(456f, 52f), columns: 1);
        list.Element.Stretch(12f);
        list.Element.Pivot = UiAnchor.Top;
        list.Element.Position = new Vector2(0f, 12f);
        // On a stretched element the size is relative to the parent. Here it is 24 narrower and 52
        // shorter: 12 above the list and 40 below it, where the counter line goes.
        list.Element.Size = new Vector2(-24f, -52f);
        var shown = UiBuild.Text(body, "Shown", "", UiStyle.SmallSize);
        shown.Element.AnchorMin = UiAnchor.BottomLeft;
        shown.Element.AnchorMax = UiAnchor.BottomRight;
        shown.Element.Pivot = UiAnchor.Bottom;
        shown.Element.Position = new Vector2(0f, -8f);
        // The line is 24 high and raised 8 from the bottom edge, so it ends 32 up, inside the 40
        // left free by the list.
        shown.Element.Size = new Vector2(-24f, 24f);
        // One counter is captured by the row template, so all rows take their numbers from it and
        // report to it.
        var counter = new VisibleRows(shown);
        var row = new ObjectTemplate("MissionRow", () => MissionRow(click, counter));
        var content = list.Content!.Owner;
        // The number of rows also stands in the text written by VisibleRows.Changed; change both
        // together.
        for (int i = 0; i < 60; i++) canvas.Engine!.Instantiate(row, content);
        list.VerticalPosition = 1f;
        return panel;
    }

    /// <summary>Counts rows in view; the label changes only when the count does.</summary>
    private sealed class VisibleRows(UiText label)
    {
        private int count;
        /// <summary>
        /// Starts at a count that cannot occur, so the first row to come into view always writes
        /// the label.
        /// </summary>
        private int shown = -1;
        /// <summary>
        /// The number last given to a row. MissionRow raises it before use, so the first row is 1.
        /// </summary>
        public int Next;

        public void Changed(bool visible, bool wasVisible)
        {
            // A row may report the same state again. Only a real change may move the count, or it
            // would drift from the rows in view.
            if (visible == wasVisible) return;
            count += visible ? 1 : -1;
            if (count == shown) return;
            shown = count;
            label.Text = string.Create(CultureInfo.InvariantCulture, $"60 rows, {count} drawn (rows out of view hide their graphics)");
        }
    }

    private static SceneObject MissionRow(Action click, VisibleRows counter)
    {
        int index = ++counter.Next;
        var row = new SceneObject("Row" + index.ToString(CultureInfo.InvariantCulture));
        row.AddComponent<UiElement>();
        var graphic = UiBuild.Panel(row, "Graphic", index % 2 == 0 ? Color32.Parse("#F2DDB4") : Color32.Parse("#FBF0D9"), 10f, UiStyle.Frame, 2f);
        graphic.Element.Stretch();
        var label = UiBuild.Text(graphic.Owner, "Name", "Mission " + index.ToString(CultureInfo.InvariantCulture), UiStyle.BodySize);
        label.Element.Stretch(16f);
        label.Horizontal = UiAlign.Start;
        // Missions 1 to 12 are open. The limit is tested for the text, the colour and
        // Interactable, so all three must change together.
        var go = UiBuild.Button(graphic.Owner, "Go", index <= 12 ? "Go" : "Locked", index <= 12 ? UiStyle.Go : UiStyle.Disabled, click, UiStyle.SmallSize + 2f);
        go.Element.Place(UiAnchor.Right, new Vector2(-8f, 0f), new Vector2(110f, 40f));
        go.Interactable = index <= 12;
        // Each row has its own copy, kept alive by the handler below. It starts false, so a row is
        // counted from its first report of being visible.
        bool wasVisible = false;
        row.GetComponent<UiElement>()!.VisibilityChanged += visible =>
        {
            // Only the graphic child is switched off. The row itself stays active, keeping its
            // place in the list and the element that raises this event.
            graphic.Owner.SetActive(visible);
            // The old state must be passed before it is overwritten below; the other way round,
            // both values would be equal and nothing would be counted.
            counter.Changed(visible, wasVisible);
            wasVisible = visible;
        };
        return row;
    }

    private static void BottomBar(Engine engine, SceneObject canvas, AudioPlayer player)
    {
        var bar = UiBuild.Panel(canvas, "BottomBar", UiStyle.Frame, 18f, UiStyle.Outline, UiStyle.OutlineWidth);
        bar.Element.AnchorMin = UiAnchor.BottomLeft;
        bar.Element.AnchorMax = UiAnchor.BottomRight;
        bar.Element.Pivot = UiAnchor.Bottom;
        bar.Element.Position = new Vector2(0f, 12f);
        // Relative to the stretched width: the bar is 24 narrower than the canvas and 150 high.
        bar.Element.Size = new Vector2(-24f, 150f);
        var b = bar.Owner;

        // Energy block.
        var icon = UiBuild.Image(b, "EnergyIcon", engine.Art.Get("energy"));
        icon.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 18f), new Vector2(48f, 48f));
        var energy = UiBuild.Bar(b, "EnergyBar", UiStyle.Energy);
        // Bar returns the part that fills, and its parent is the frame around it. The frame is
        // what gets placed, and the amount text is attached to it too, so the text does not belong
        // to the fill.
        energy.Element.ParentElement!.Place(UiAnchor.TopLeft, new Vector2(72f, 24f), new Vector2(260f, 36f));
        // Matches the fixed "45 / 100" below; nothing links the two.
        energy.FillAmount = 0.45f;
        UiBuild.Text(energy.Element.ParentElement.Owner, "Amount", "45 / 100", UiStyle.BodySize).OnDark();
        var level = UiBuild.Text(b, "Level", "Level 2", UiStyle.BodySize).OnDark();
        level.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 84f), new Vector2(120f, 44f));
        level.Horizontal = UiAlign.Start;
        var upgrade = UiBuild.Button(b, "Upgrade", "Upgrade 30", UiStyle.Go, () => player.PlayOneShot("coin"), UiStyle.SmallSize + 2f);
        upgrade.Element.Place(UiAnchor.TopLeft, new Vector2(152f, 80f), new Vector2(180f, 52f));

        // Six unit buttons with radial cooldowns.
        var army = UiBuild.Element(b, "Army");
        // Sized to hold six 96-wide cells with five gaps of 12, 636 in all. The height is a cell
        // plus the grid's padding of 8 above and below.
        army.Place(UiAnchor.Centre, new Vector2(40f, 0f), new Vector2(6 * 96f + 5 * 12f, 112f));
        var grid = army.Owner.AddComponent<UiGrid>();
        grid.Cell = new Vector2(96f, 96f);
        grid.Spacing = new Vector2(12f, 0f);
        grid.Padding = new Vector2(0f, 8f);
        grid.Columns = 0;
        grid.FitContent = false;
        var covers = new UiImage[6];
        for (int i = 0; i < 6; i++)
        {
            var unit = UiBuild.Button(army.Owner, "Unit" + (i + 1).ToString(CultureInfo.InvariantCulture), "", Color32.Parse("#F6E7C8"), () => player.PlayOneShot("hit"));
            unit.Target!.OutlineColor = UiStyle.Outline;
            var portrait = UiBuild.Image(unit.Owner, "Portrait", engine.Art.Get("turtle_portrait"));
            portrait.Element.Place(UiAnchor.Top, new Vector2(0f, 6f), new Vector2(70f, 62f));
            portrait.Element.HitTest = false;
            var cover = UiBuild.Panel(unit.Owner, "Cooldown", UiStyle.Outline.WithAlpha(0.62f), 12f);
            cover.Element.Stretch(3f);
            // The cover spreads over almost the whole button, so without this it would take the
            // clicks meant for the unit.
            cover.Element.HitTest = false;
            cover.Fill = UiFill.Radial;
            // Staggered from 0 to 1 in steps of 0.2 so the covers do not move as one. The first,
            // at 0, wraps to full on the first update.
            cover.FillAmount = i * 0.2f;
            covers[i] = cover;
            // Prices run from 50 for the first unit to 175 for the sixth.
            var price = UiBuild.Text(unit.Owner, "Price", ((i + 2) * 25).ToString(CultureInfo.InvariantCulture), UiStyle.SmallSize + 2f).OnDark();
            price.Element.Place(UiAnchor.Bottom, new Vector2(0f, -4f), new Vector2(90f, 26f));
            if (i == 5) unit.Interactable = false;
        }

        // Bow button and mana bar.
        var bow = UiBuild.Button(b, "Bow", "", UiStyle.Info, () => player.PlayOneShot("victory"));
        bow.Element.Place(UiAnchor.TopRight, new Vector2(-24f, 14f), new Vector2(84f, 84f));
        // Half of the button's 84, which makes it round.
        bow.Target!.CornerRadius = 42f;
        var bowIcon = UiBuild.Image(bow.Owner, "Icon", engine.Art.Get("bow_icon"));
        bowIcon.Element.Stretch(12f);
        bowIcon.Element.HitTest = false;
        var mana = UiBuild.Bar(b, "ManaBar", UiStyle.Mana);
        // As with the energy bar, the frame is placed and the fill is set on the returned part.
        mana.Element.ParentElement!.Place(UiAnchor.TopRight, new Vector2(-16f, 106f), new Vector2(210f, 24f));
        mana.FillAmount = 0.7f;
        var aim = UiBuild.Slider(b, "Aim", UiStyle.Mana, 0.5f);
        aim.Element.Place(UiAnchor.TopRight, new Vector2(-122f, 34f), new Vector2(100f, 36f));

        var ticker = b.AddComponent<Cooldowns>();
        ticker.Covers = covers;
    }

    /// <summary>Runs the cooldown covers down and round again, on game time.</summary>
    private sealed class Cooldowns : Behaviour
    {
        /// <summary>
        /// Empty until BottomBar hands over its covers, so an update before that has nothing to do.
        /// </summary>
        public UiImage[] Covers { get; set; } = [];

        protected override void Update()
        {
            // A quarter of the frame time, so a full cover takes four seconds of the engine's
            // clock to run down.
            float dt = Engine.Clock.DeltaTime / 4f;
            foreach (var c in Covers)
            {
                float next = c.FillAmount - dt;
                // Jumps back to full at zero or below, and what ran past zero is dropped: -0.003
                // becomes 1, not 0.997. The amount therefore stays above 0 and at most 1 after
                // each update.
                c.FillAmount = next <= 0f ? 1f : next;
            }
        }
    }
}
