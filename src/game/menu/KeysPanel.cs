using System.Globalization;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// The keys panel of the settings: one row per battle action with its key on a button ("BindArmy1" …). A press on
/// it waits for the next key, which takes the action (an action that had it gets the old key); Escape stops the
/// wait. "KeysPad" turns to the controller's page, one row per controller action ("BindPadSend" …) waiting for the
/// next button the same way, and back. "KeysReset" brings back every default, keys and buttons. Each change goes to
/// the settings store at once. A line under the rows says what the panel waits for and what the last key did.
/// </summary>
public sealed class KeysPanel : Behaviour
{
    public const string PanelName = "KeysPanel";
    public const string OpenName = "Keys";
    public const string CloseName = "KeysClose";
    public const string ResetName = "KeysReset";
    public const string BindPrefix = "Bind";
    public const string StatusName = "KeysStatus";
    public const string WaitingText = "Press a key (Esc to cancel)";
    public const string WaitingPadText = "Press a controller button (Esc to cancel)";
    public const string PageName = "KeysPad";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Three columns of seven rows: small enough to grow the whole way to the largest UI scale at 1280×720.</summary>
    public static readonly Vector2 Size = new(800f, 448f);

    private const int RowsPerColumn = 7;

    private static readonly string[] Captions =
    [
        "Deploy 1", "Deploy 2", "Deploy 3", "Deploy 4", "Deploy 5", "Deploy 6",
        "Skill 1", "Skill 2", "Skill 3", "Skill 4", "Skill 5", "Skill 6",
        "Bow on / off", "Speed 1× / 2×", "Pause", "Aim left", "Aim right", "Pan left", "Pan right",
    ];

    private static readonly string[] PadCaptions =
    [
        "Choose left", "Choose right", "Send / use", "Army / skills", "Bow on / off", "Speed 1× / 2×", "Pause",
    ];

    /// <summary>What the controller does that is not bound here, said on its page a line each.</summary>
    private static readonly string[] PadFixedLines = ["LT and RT aim the bow.", "The right stick pans the view.", "The D-pad chooses a slot too."];

    private readonly UiText?[] labels = new UiText?[KeyBindings.Actions.Length];
    private readonly UiText?[] padLabels = new UiText?[PadBindings.Actions.Length];
    private UiText? status;
    private UiText? pageLabel;
    private UiText? title;
    private SceneObject? keyRows;
    private SceneObject? padRows;
    private KeyBindings keys = new();
    private PadBindings pad = new();
    private int listenedAt;

    /// <summary>The action waiting for its new key, if any; while one waits, every key is the panel's.</summary>
    public KeyAction? Waiting
    {
        get => waiting;
        private set
        {
            waiting = value;
            Engine.Ui.KeysTaken = value != null || waitingPad != null;
        }
    }

    private KeyAction? waiting;

    /// <summary>The controller action waiting for its new button, if any.</summary>
    public PadAction? WaitingPad
    {
        get => waitingPad;
        private set
        {
            waitingPad = value;
            Engine.Ui.KeysTaken = value != null || waiting != null;
        }
    }

    private PadAction? waitingPad;

    public KeyBindings Keys => keys;

    public PadBindings Pad => pad;

    /// <summary>The controller's page is on show (else the keys').</summary>
    public bool PadPage => padRows is { ActiveSelf: true };

    public static KeysPanel Build(SceneObject canvas)
    {
        var shade = Briefing.Dimmer(canvas, PanelName);
        var panel = shade.AddComponent<KeysPanel>();
        var frame = UiBuild.ParchmentPanel(shade, "KeysFrame", "Keys", Size, panel.Close, CloseName);
        var body = frame.Owner.Find("Body")!;
        panel.title = frame.Owner.Find("Header")!.Children[0].GetComponent<UiText>();
        panel.keyRows = UiBuild.Element(body, "KeyRows").Stretch().Owner;
        panel.padRows = UiBuild.Element(body, "PadRows").Stretch().Owner;
        foreach (var action in KeyBindings.Actions)
            panel.labels[(int)action] = Row(panel.keyRows, (int)action, action.ToString(), Captions[(int)action], () => panel.Listen(action));
        foreach (var action in PadBindings.Actions)
            panel.padLabels[(int)action] = Row(panel.padRows, (int)action, "Pad" + action, PadCaptions[(int)action], () => panel.ListenPad(action));
        for (int i = 0; i < PadFixedLines.Length; i++)
        {
            var line = UiBuild.Text(panel.padRows, "PadFixed" + (i + 1).ToString(CultureInfo.InvariantCulture), PadFixedLines[i], UiStyle.BodySize - 2f);
            line.Element.Place(UiAnchor.TopLeft, new Vector2(300f, 10f + i * 37f), new Vector2(440f, 32f));
            line.Horizontal = UiAlign.Start;
        }
        panel.padRows.SetActive(false);
        panel.status = UiBuild.Text(body, StatusName, "", UiStyle.BodySize - 2f);
        panel.status.Element.Place(UiAnchor.Bottom, new Vector2(0f, -54f), new Vector2(740f, 30f));
        var reset = UiBuild.Button(body, ResetName, "Defaults", UiStyle.Close, panel.ResetAll, UiStyle.BodySize - 2f);
        reset.Element.Place(UiAnchor.Bottom, new Vector2(120f, -8f), new Vector2(200f, 42f));
        var page = UiBuild.Button(body, PageName, "Controller", UiStyle.Info, panel.TurnPage, UiStyle.BodySize - 2f);
        page.Element.Place(UiAnchor.Bottom, new Vector2(-120f, -8f), new Vector2(200f, 42f));
        panel.pageLabel = page.Owner.Find("Label")!.GetComponent<UiText>();
        shade.SetActive(false);
        return panel;
    }

    /// <summary>A caption and the button that shows and takes its binding, in three columns of seven; returns the button's label.</summary>
    private static UiText Row(SceneObject rows, int i, string name, string text, Action listen)
    {
        var at = new Vector2(16f + i / RowsPerColumn * 252f, 10f + i % RowsPerColumn * 37f);
        var caption = UiBuild.Text(rows, "Caption" + name, text, UiStyle.BodySize - 2f);
        caption.Element.Place(UiAnchor.TopLeft, at, new Vector2(150f, 32f));
        caption.Horizontal = UiAlign.Start;
        var button = UiBuild.Button(rows, BindPrefix + name, "", UiStyle.Info, listen, UiStyle.BodySize - 2f);
        button.Element.Place(UiAnchor.TopLeft, at + new Vector2(154f, 0f), new Vector2(84f, 32f));
        return UiBuild.Text(button.Owner, "Key", "", UiStyle.BodySize - 2f).OnDark();
    }

    /// <summary>Between the keys' page and the controller's.</summary>
    private void TurnPage()
    {
        StopWaits();
        bool toPad = !PadPage;
        keyRows?.SetActive(!toPad);
        padRows?.SetActive(toPad);
        if (pageLabel != null) pageLabel.Text = toPad ? "Keyboard" : "Controller";
        if (title != null) title.Text = toPad ? "Controller" : "Keys";
        Say("");
        Show();
    }

    private void StopWaits()
    {
        Waiting = null;
        WaitingPad = null;
    }

    public void Open()
    {
        keys = KeyBindings.Load(Engine.Settings);
        pad = PadBindings.Load(Engine.Settings);
        StopWaits();
        Owner.SetActive(true);
        if (PadPage) TurnPage();
        Say("");
        Show();
    }

    public void Close()
    {
        StopWaits();
        Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (Owner.Engine is { } engine) engine.Ui.KeysTaken = false;
    }

    /// <summary>Escape: stops a wait for a key, otherwise closes the panel.</summary>
    public void Escape()
    {
        if (Waiting != null || WaitingPad != null)
        {
            StopWaits();
            Say("");
            Show();
        }
        else
        {
            Close();
        }
    }

    private void Listen(KeyAction action)
    {
        StopWaits();
        Waiting = action;
        listenedAt = Engine.Clock.FrameCount;
        Say(WaitingText);
        Show();
    }

    private void ListenPad(PadAction action)
    {
        StopWaits();
        WaitingPad = action;
        listenedAt = Engine.Clock.FrameCount;
        Say(WaitingPadText);
        Show();
    }

    private void ResetAll()
    {
        StopWaits();
        for (int i = 0; i < KeyBindings.Actions.Length; i++) keys.Bind(KeyBindings.Actions[i], KeyBindings.Defaults[i], Engine.Settings);
        for (int i = 0; i < PadBindings.Actions.Length; i++) pad.Bind(PadBindings.Actions[i], PadBindings.Defaults[i], Engine.Settings);
        Say("Every key and button is back to its default");
        Show();
    }

    protected override void Update()
    {
        // The key or button that pressed the row is not its new binding.
        if (Engine.Clock.FrameCount == listenedAt) return;
        if (WaitingPad is { } padAction)
        {
            TakeButton(padAction);
            return;
        }
        if (Waiting is not { } action) return;
        var input = Engine.Input;
        foreach (var key in AllKeys)
        {
            // Escape is the menu's own key while a wait runs; the menu stops the wait with it.
            if (key is Key.None or Key.Escape || !input.IsKeyPressed(key)) continue;
            Say(Outcome(keys, action, key));
            keys.Bind(action, key, Engine.Settings);
            Waiting = null;
            Show();
            return;
        }
    }

    private void TakeButton(PadAction action)
    {
        foreach (var button in InputState.PadButtons)
        {
            if (button == PadButton.None || !Engine.Input.IsPadPressed(button)) continue;
            Say(Said(PadBindings.Label(button), pad.ActionOf(button) is { } other && other != action ? PadCaptions[(int)other] : null, PadCaptions[(int)action]));
            pad.Bind(action, button, Engine.Settings);
            WaitingPad = null;
            Show();
            return;
        }
    }

    /// <summary>What binding the key to the action does, said before it is done: "Z was Deploy 1 — swapped" when another action had it.</summary>
    public static string Outcome(KeyBindings keys, KeyAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return Said(KeyBindings.Label(key), keys.ActionOf(key) is { } other && other != action ? Captions[(int)other] : null, Captions[(int)action]);
    }

    private static string Said(string name, string? swappedWith, string caption) =>
        swappedWith != null ? $"{name} was {swappedWith} — swapped" : $"{caption}: {name}";

    private void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    private void Show()
    {
        foreach (var action in KeyBindings.Actions)
            if (labels[(int)action] is { } label) label.Text = Waiting == action ? "…" : keys.Label(action);
        foreach (var action in PadBindings.Actions)
            if (padLabels[(int)action] is { } label) label.Text = WaitingPad == action ? "…" : pad.Label(action);
    }
}
