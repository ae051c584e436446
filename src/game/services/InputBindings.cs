using System.Runtime.CompilerServices;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// One input (a key, a controller button) per battle action, kept in the settings store as a prefix + the action's
/// name in lower case ("keyarmy1" = "Num1", "padsend" = "A"). A stored input that is unknown or empty leaves the action
/// its default; two actions never share an input. The enum's zero value ("None") is no input.
/// </summary>
public abstract class InputBindings<TAction, TInput>
    where TAction : struct, Enum
    where TInput : struct, Enum
{
    public static readonly TAction[] Actions = Enum.GetValues<TAction>();

    private readonly TInput[] inputs;
    private readonly string prefix;

    protected InputBindings(string prefix, TInput[] defaults)
    {
        this.prefix = prefix;
        inputs = (TInput[])defaults.Clone();
    }

    public TInput this[TAction action] => inputs[Index(action)];

    private static int Index(TAction action) => Unsafe.As<TAction, int>(ref action);

    private static bool IsNone(TInput input) => EqualityComparer<TInput>.Default.Equals(input, default);

    public string StoreKey(TAction action) => prefix + action.ToString().ToLowerInvariant();

    /// <summary>Takes the stored inputs over the defaults.</summary>
    protected void Read(SettingsStore? store)
    {
        if (store == null) return;
        // Stored inputs first, so that a stored input wins over another action's default, whatever the action order.
        var stored = new bool[Actions.Length];
        foreach (var action in Actions)
        {
            if (!Enum.TryParse(store.GetString(StoreKey(action)), out TInput input) || IsNone(input) || !Enum.IsDefined(input)) continue;
            int i = Index(action);
            if (StoredElsewhere(input, i, stored)) continue;
            inputs[i] = input;
            stored[i] = true;
        }
        // A default taken by a stored input leaves its action without one rather than sharing it.
        for (int i = 0; i < Actions.Length; i++)
        {
            if (stored[i]) continue;
            for (int j = 0; j < Actions.Length; j++)
                if (j != i && stored[j] && EqualityComparer<TInput>.Default.Equals(inputs[j], inputs[i])) inputs[i] = default;
        }
    }

    // Whether an action other than `i` already holds the input from the store (its default may hold it too: that one gives way).
    private bool StoredElsewhere(TInput input, int i, bool[] stored)
    {
        for (int j = 0; j < inputs.Length; j++)
            if (j != i && stored[j] && EqualityComparer<TInput>.Default.Equals(inputs[j], input)) return true;
        return false;
    }

    /// <summary>The action bound to the input, if any.</summary>
    public TAction? ActionOf(TInput input)
    {
        if (IsNone(input)) return null;
        int i = Array.IndexOf(inputs, input);
        return i < 0 ? null : Actions[i];
    }

    /// <summary>Binds the input to the action; an action that had it takes the action's old input, and both are stored.</summary>
    public void Bind(TAction action, TInput input, SettingsStore? store)
    {
        if (IsNone(input)) return;
        TInput old = inputs[Index(action)];
        if (ActionOf(input) is { } other && !EqualityComparer<TAction>.Default.Equals(other, action))
        {
            inputs[Index(other)] = old;
            store?.SetString(StoreKey(other), old.ToString());
        }
        inputs[Index(action)] = input;
        store?.SetString(StoreKey(action), input.ToString());
    }
}
