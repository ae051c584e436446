using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>What a key can do in a battle.</summary>
public enum KeyAction
{
    Army1, Army2, Army3, Army4, Army5, Army6,
    Skill1, Skill2, Skill3, Skill4, Skill5, Skill6,
    Bow, Speed, Pause, AimLeft, AimRight, PanLeft, PanRight,
}

/// <summary>
/// The battle keys, one per action, kept in the settings store as "key" + the action's name in lower case
/// ("keyarmy1" = "Num1"). A stored key that is unknown or empty leaves the action its default; two actions never
/// share a key.
/// </summary>
public sealed class KeyBindings
{
    public const string StorePrefix = "key";

    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    public static readonly Key[] Defaults =
    [
        Key.Num1, Key.Num2, Key.Num3, Key.Num4, Key.Num5, Key.Num6,
        Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y,
        Key.Space, Key.S, Key.Escape, Key.A, Key.D, Key.Left, Key.Right,
    ];

    private readonly Key[] keys = (Key[])Defaults.Clone();

    public Key this[KeyAction action] => keys[(int)action];

    public static string StoreKey(KeyAction action) => StorePrefix + action.ToString().ToLowerInvariant();

    public static KeyBindings Load(SettingsStore? store)
    {
        var b = new KeyBindings();
        if (store == null) return b;
        // Stored keys first, so that a stored key wins over another action's default, whatever the action order.
        var stored = new bool[Actions.Length];
        foreach (var action in Actions)
        {
            if (!Enum.TryParse(store.GetString(StoreKey(action)), out Key key) || key == Key.None || !Enum.IsDefined(key)) continue;
            int i = (int)action;
            if (b.StoredElsewhere(key, i, stored)) continue;
            b.keys[i] = key;
            stored[i] = true;
        }
        // A default taken by a stored key leaves its action without one rather than sharing it.
        for (int i = 0; i < Actions.Length; i++)
        {
            if (stored[i]) continue;
            for (int j = 0; j < Actions.Length; j++)
                if (j != i && stored[j] && b.keys[j] == b.keys[i]) b.keys[i] = Key.None;
        }
        return b;
    }

    // Whether an action other than `i` already holds the key from the store (its default may hold it too: that one gives way).
    private bool StoredElsewhere(Key key, int i, bool[] stored)
    {
        for (int j = 0; j < keys.Length; j++)
            if (j != i && stored[j] && keys[j] == key) return true;
        return false;
    }

    /// <summary>The action bound to the key, if any.</summary>
    public KeyAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        int i = Array.IndexOf(keys, key);
        return i < 0 ? null : (KeyAction)i;
    }

    /// <summary>Binds the key to the action; an action that had it takes the action's old key, and both are stored.</summary>
    public void Bind(KeyAction action, Key key, SettingsStore? store)
    {
        if (key == Key.None) return;
        Key old = keys[(int)action];
        if (ActionOf(key) is { } other && other != action)
        {
            keys[(int)other] = old;
            store?.SetString(StoreKey(other), old.ToString());
        }
        keys[(int)action] = key;
        store?.SetString(StoreKey(action), key.ToString());
    }

    public bool Pressed(InputState input, KeyAction action) => input.IsKeyPressed(keys[(int)action]);

    public bool Held(InputState input, KeyAction action) => input.IsKeyDown(keys[(int)action]);

    /// <summary>The short name shown on a button: "1", "Q", "Space", "Esc", "←".</summary>
    public static string Label(Key key) => key switch
    {
        >= Key.Num0 and <= Key.Num9 => ((char)('0' + (key - Key.Num0))).ToString(),
        Key.None => "",
        Key.Escape => "Esc",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        Key.Minus => "-",
        Key.Period => ".",
        _ => key.ToString(),
    };

    public string Label(KeyAction action) => Label(this[action]);
}
