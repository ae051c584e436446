using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// The keys panel of the settings: one row per battle action with its key on a button ("BindArmy1" …). A press on
/// it waits for the next key, which takes the action (an action that had it gets the old key); Escape stops the
/// wait. "KeysReset" brings back every default. Each change goes to the settings store at once. A line under the
/// rows says what the panel waits for and what the last key did.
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

    private readonly UiText?[] labels = new UiText?[KeyBindings.Actions.Length];
    private UiText? status;
    private KeyBindings keys = new();

    /// <summary>The action waiting for its new key, if any; while one waits, every key is the panel's.</summary>
    public KeyAction? Waiting
    {
        get => waiting;
        private set
        {
            waiting = value;
            Engine.Ui.KeysTaken = value != null;
        }
    }

    private KeyAction? waiting;

    public KeyBindings Keys => keys;

    public static KeysPanel Build(SceneObject canvas)
    {
        var shade = Briefing.Dimmer(canvas, PanelName);
        var panel = shade.AddComponent<KeysPanel>();
        var frame = UiBuild.ParchmentPanel(shade, "KeysFrame", "Keys", Size, panel.Close, CloseName);
        var body = frame.Owner.Find("Body")!;
        foreach (var action in KeyBindings.Actions)
        {
            int i = (int)action;
            var at = new Vector2(16f + i / RowsPerColumn * 252f, 10f + i % RowsPerColumn * 37f);
            var caption = UiBuild.Text(body, "Caption" + action, Captions[i], UiStyle.BodySize - 2f);
            caption.Element.Place(UiAnchor.TopLeft, at, new Vector2(150f, 32f));
            caption.Horizontal = UiAlign.Start;
            var button = UiBuild.Button(body, BindPrefix + action, "", UiStyle.Info, () => panel.Listen(action), UiStyle.BodySize - 2f);
            button.Element.Place(UiAnchor.TopLeft, at + new Vector2(154f, 0f), new Vector2(84f, 32f));
            panel.labels[i] = UiBuild.Text(button.Owner, "Key", "", UiStyle.BodySize - 2f).OnDark();
        }
        panel.status = UiBuild.Text(body, StatusName, "", UiStyle.BodySize - 2f);
        panel.status.Element.Place(UiAnchor.Bottom, new Vector2(0f, -54f), new Vector2(740f, 30f));
        var reset = UiBuild.Button(body, ResetName, "Defaults", UiStyle.Close, panel.ResetAll, UiStyle.BodySize - 2f);
        reset.Element.Place(UiAnchor.Bottom, new Vector2(0f, -8f), new Vector2(200f, 42f));
        shade.SetActive(false);
        return panel;
    }

    public void Open()
    {
        keys = KeyBindings.Load(Engine.Settings);
        Waiting = null;
        Owner.SetActive(true);
        Say("");
        Show();
    }

    public void Close()
    {
        Waiting = null;
        Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (Owner.Engine is { } engine) engine.Ui.KeysTaken = false;
    }

    /// <summary>Escape: stops a wait for a key, otherwise closes the panel.</summary>
    public void Escape()
    {
        if (Waiting != null)
        {
            Waiting = null;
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
        Waiting = action;
        Say(WaitingText);
        Show();
    }

    private void ResetAll()
    {
        Waiting = null;
        for (int i = 0; i < KeyBindings.Actions.Length; i++) keys.Bind(KeyBindings.Actions[i], KeyBindings.Defaults[i], Engine.Settings);
        Say("Every key is back to its default");
        Show();
    }

    protected override void Update()
    {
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

    /// <summary>What binding the key to the action does, said before it is done: "Z was Deploy 1 — swapped" when another action had it.</summary>
    public static string Outcome(KeyBindings keys, KeyAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(keys);
        string name = KeyBindings.Label(key);
        return keys.ActionOf(key) is { } other && other != action
            ? $"{name} was {Captions[(int)other]} — swapped"
            : $"{Captions[(int)action]}: {name}";
    }

    private void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    private void Show()
    {
        foreach (var action in KeyBindings.Actions)
            if (labels[(int)action] is { } label) label.Text = Waiting == action ? "…" : keys.Label(action);
    }
}
