using PyramidRally.Engine.Input;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>What a key can be bound to: the four steering directions, the two skills and pause.</summary>
public enum KeyAction { Up, Down, Left, Right, Speedup, Strong, Pause }

/// <summary>One place a key is bound: an action and which of its keys (steering has two, the others one).</summary>
public readonly record struct KeySlot(KeyAction Action, int Index)
{
    /// <summary>The slot's name in the store and in the settings ("up", "up2").</summary>
    public string Name => Action.ToString().ToLowerInvariant() + (Index == 0 ? "" : "2");
}

/// <summary>
/// The player's keys, kept in the store: WASD and the arrows steer, Q and E fire the skills, P pauses. Esc always
/// pauses and goes back besides, and cannot be bound (neither can the keys the window keeps: Enter and Space for the
/// focused button, M, F3, F11, F12). A key is bound to one slot at most.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "settings.key.";

    public static readonly KeySlot[] Slots =
    {
        new(KeyAction.Up, 0), new(KeyAction.Up, 1), new(KeyAction.Down, 0), new(KeyAction.Down, 1),
        new(KeyAction.Left, 0), new(KeyAction.Left, 1), new(KeyAction.Right, 0), new(KeyAction.Right, 1),
        new(KeyAction.Speedup, 0), new(KeyAction.Strong, 0), new(KeyAction.Pause, 0),
    };

    private static readonly Key[] s_defaults =
    {
        Key.W, Key.Up, Key.S, Key.Down, Key.A, Key.Left, Key.D, Key.Right, Key.Q, Key.E, Key.P,
    };

    private readonly Key[] m_keys;

    private KeyBindings(Key[] keys) => m_keys = keys;

    public static KeyBindings Default => new((Key[])s_defaults.Clone());

    public static bool CanBind(Key key) =>
        key is not (Key.None or Key.Escape or Key.Enter or Key.Space or Key.M or Key.F3 or Key.F11 or Key.F12) && Enum.IsDefined(key);

    public Key this[KeySlot slot] => m_keys[IndexOf(slot)];

    /// <summary>The keys of each action as last asked for, until a key is bound again (the controls ask every frame).</summary>
    private readonly Dictionary<KeyAction, Key[]> m_byAction = new();

    /// <summary>The keys of an action (steering has two slots); the same array until a key is bound again, not to be changed.</summary>
    public Key[] KeysOf(KeyAction action)
    {
        if (m_byAction.TryGetValue(action, out var known)) return known;
        var list = new List<Key>(2);
        for (var i = 0; i < Slots.Length; i++)
            if (Slots[i].Action == action && m_keys[i] != Key.None) list.Add(m_keys[i]);
        var keys = list.ToArray();
        m_byAction[action] = keys;
        return keys;
    }

    public Key First(KeyAction action) => this[new KeySlot(action, 0)];

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="slot"/>. A key bound elsewhere swaps: the other slot takes this
    /// slot's old key, so no key ever does two things and no action loses its key. Returns the slot that swapped, if any.
    /// </summary>
    public KeySlot? Bind(KeySlot slot, Key key)
    {
        if (!CanBind(key)) throw new ArgumentException($"{key} cannot be bound", nameof(key));
        var at = IndexOf(slot);
        var old = m_keys[at];
        var other = Array.IndexOf(m_keys, key);
        m_byAction.Clear();
        m_keys[at] = key;
        if (other < 0 || other == at) return null;
        m_keys[other] = old;
        return Slots[other];
    }

    public static KeyBindings Load(IKeyValueStore store)
    {
        var keys = (Key[])s_defaults.Clone();
        for (var i = 0; i < Slots.Length; i++)
        {
            var stored = store.GetString(KeyPrefix + Slots[i].Name, "");
            if (Enum.TryParse<Key>(stored, ignoreCase: false, out var k) && CanBind(k) && stored == k.ToString()) keys[i] = k;
        }
        // A damaged store could bind one key twice: the later slot falls back to its default when that is free, else to nothing.
        for (var i = 0; i < keys.Length; i++)
            for (var j = 0; j < i; j++)
                if (keys[j] == keys[i] && keys[i] != Key.None)
                    keys[i] = Array.IndexOf(keys, s_defaults[i]) < 0 ? s_defaults[i] : Key.None;
        return new KeyBindings(keys);
    }

    /// <summary>The keys of the engine that is stepping, read once and kept until they are saved.</summary>
    public static KeyBindings For(PyramidRally.Engine.Engine engine)
    {
        var cache = engine.State<KeyBindingsCache>();
        return cache.Current ??= Load(engine.Store);
    }

    /// <summary>Writes the slots that differ from what is stored.</summary>
    public void Save(PyramidRally.Engine.Engine engine)
    {
        var store = engine.Store;
        for (var i = 0; i < Slots.Length; i++)
        {
            var key = KeyPrefix + Slots[i].Name;
            var value = m_keys[i].ToString();
            if (store.GetString(key, "") != value) store.SetString(key, value);
        }
        engine.State<KeyBindingsCache>().Current = this;
    }

    public KeyBindings Copy() => new((Key[])m_keys.Clone());

    private static int IndexOf(KeySlot slot)
    {
        var i = Array.IndexOf(Slots, slot);
        return i >= 0 ? i : throw new ArgumentOutOfRangeException(nameof(slot));
    }
}

/// <summary>One engine's keys as last read or saved.</summary>
internal sealed class KeyBindingsCache
{
    public KeyBindings? Current;
}
