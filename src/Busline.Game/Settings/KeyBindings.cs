using System.Globalization;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;

namespace Busline.Game.Settings;

/// <summary>
/// The keys and pad inputs of every driving and free-camera action, two keys and one pad input each, stored as
/// "Key" + action + slot (the key's number) and "Pad" + action; never written means the default. Escape always
/// pauses too and the F keys belong to the window, so neither can be bound. Within the driving actions, and within
/// the camera's, a key or pad input does one thing only: a binding that would give it a second is refused.
/// </summary>
public static class KeyBindings
{
    /// <summary>One rebindable action: which sides of which controls its keys and pad input drive.</summary>
    public sealed record Action(string Name, string En, string Zh, bool Camera, Key Key1, Key Key2, PadInput Pad, params (string Control, bool Negative)[] Drives);

    public static readonly Action[] Actions =
    [
        new("Throttle", "Accelerate", "加速", false, Key.Up, Key.W, PadInput.RightTrigger, (DrivingKeyMap.Throttle, false), (DrivingKeyMap.Vertical, false)),
        new("Brake", "Brake / reverse", "刹车 / 倒车", false, Key.Down, Key.S, PadInput.LeftTrigger, (DrivingKeyMap.Brake, false), (DrivingKeyMap.Vertical, true)),
        new("SteerLeft", "Steer left", "左转", false, Key.Left, Key.A, PadInput.LeftStickLeft, (DrivingKeyMap.Steer, true), (DrivingKeyMap.Horizontal, true)),
        new("SteerRight", "Steer right", "右转", false, Key.Right, Key.D, PadInput.LeftStickRight, (DrivingKeyMap.Steer, false), (DrivingKeyMap.Horizontal, false)),
        new("Handbrake", "Handbrake", "手刹", false, Key.Space, Key.None, PadInput.South, (DrivingKeyMap.Handbrake, false)),
        new("Horn", "Horn", "喇叭", false, Key.H, Key.None, PadInput.West, (DrivingKeyMap.Horn, false)),
        new("Camera", "Change camera", "切换视角", false, Key.C, Key.None, PadInput.North, (DrivingKeyMap.Camera, false)),
        new("Pause", "Pause", "暂停", false, Key.P, Key.None, PadInput.Start, (DrivingKeyMap.Pause, false)),
        new("FlyForward", "Free camera forward", "自由视角 前进", true, Key.W, Key.None, PadInput.RightStickUp, (DrivingKeyMap.FlyForward, false)),
        new("FlyBack", "Free camera back", "自由视角 后退", true, Key.S, Key.None, PadInput.RightStickDown, (DrivingKeyMap.FlyBack, false)),
        new("FlyLeft", "Free camera left", "自由视角 向左", true, Key.A, Key.None, PadInput.RightStickLeft, (DrivingKeyMap.FlyLeft, false)),
        new("FlyRight", "Free camera right", "自由视角 向右", true, Key.D, Key.None, PadInput.RightStickRight, (DrivingKeyMap.FlyRight, false)),
        new("FlyUp", "Free camera up", "自由视角 上升", true, Key.E, Key.None, PadInput.RightShoulder, (DrivingKeyMap.FlyUp, false)),
        new("FlyDown", "Free camera down", "自由视角 下降", true, Key.Q, Key.None, PadInput.LeftShoulder, (DrivingKeyMap.FlyDown, false)),
    ];

    public static string KeyKey(Action a, int slot) => StoredKeys.KeyBindingPrefix + a.Name + slot.ToString(CultureInfo.InvariantCulture);

    public static string PadKey(Action a) => StoredKeys.PadBindingPrefix + a.Name;

    public static Action? Find(string name) => Array.Find(Actions, a => a.Name == name);

    /// <summary>Keys that cannot be bound: Escape (back and pause) and the window's F keys.</summary>
    public static bool Reserved(Key k) => k is Key.None or Key.Escape or >= Key.F1 and <= Key.F12;

    static bool ValidKey(int code) => Enum.IsDefined((Key)code) && !Reserved((Key)code);

    static bool ValidPad(int code) => code != (int)PadInput.None && Enum.IsDefined((PadInput)code);

    public static Key KeyOf(Action a, int slot) => KeyRead(a, slot, null);

    public static PadInput PadOf(Action a) => PadRead(a, null);

    static Key KeyRead(Action a, int slot, GameLog? log)
    {
        var fallback = slot == 1 ? a.Key1 : a.Key2;
        if (!StoredSettings.TryGetInt(KeyKey(a, slot), out var code)) return fallback;
        // 0 is a slot the player left empty; only the second slot can be.
        if (code == 0 && slot == 2) return Key.None;
        if (ValidKey(code)) return (Key)code;
        log?.Info(string.Create(CultureInfo.InvariantCulture, $"Settings: stored {KeyKey(a, slot)} = {code} is not a key that can be bound; using {fallback}"));
        return fallback;
    }

    static PadInput PadRead(Action a, GameLog? log)
    {
        if (!StoredSettings.TryGetInt(PadKey(a), out var code)) return a.Pad;
        if (ValidPad(code)) return (PadInput)code;
        log?.Info(string.Create(CultureInfo.InvariantCulture, $"Settings: stored {PadKey(a)} = {code} is not a pad input; using {a.Pad}"));
        return a.Pad;
    }

    /// <summary>One line in the log for every stored binding that falls back to its default.</summary>
    internal static void Check(GameLog log)
    {
        foreach (var a in Actions)
        {
            KeyRead(a, 1, log);
            KeyRead(a, 2, log);
            PadRead(a, log);
        }
    }

    /// <summary>The action of the same group that already uses <paramref name="key"/>, other than slot <paramref name="slot"/> of <paramref name="of"/>.</summary>
    public static Action? HolderOf(Key key, Action of, int slot)
    {
        foreach (var a in Actions)
        {
            if (a.Camera != of.Camera) continue;
            for (var s = 1; s <= 2; s++)
                if ((a != of || s != slot) && KeyOf(a, s) == key) return a;
        }
        return null;
    }

    public static Action? HolderOf(PadInput pad, Action of)
    {
        foreach (var a in Actions)
            if (a.Camera == of.Camera && a != of && PadOf(a) == pad) return a;
        return null;
    }

    /// <summary>Binds a key to a slot and stores it, unless the key is reserved or another action of the group has it (<paramref name="conflict"/>).</summary>
    public static bool TrySetKey(Action a, int slot, Key key, out Action? conflict)
    {
        conflict = null;
        if (slot is not (1 or 2) || Reserved(key)) return false;
        conflict = HolderOf(key, a, slot);
        if (conflict != null) return false;
        StoredSettings.SetInt(KeyKey(a, slot), (int)key);
        return true;
    }

    /// <summary>Leaves the second key of an action empty; the first always has a key.</summary>
    public static void ClearSecond(Action a) => StoredSettings.SetInt(KeyKey(a, 2), 0);

    public static bool TrySetPad(Action a, PadInput pad, out Action? conflict)
    {
        conflict = null;
        if (pad == PadInput.None) return false;
        conflict = HolderOf(pad, a);
        if (conflict != null) return false;
        StoredSettings.SetInt(PadKey(a), (int)pad);
        return true;
    }

    /// <summary>Every action back to its default keys and pad input, stored.</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions)
        {
            StoredSettings.SetInt(KeyKey(a, 1), (int)a.Key1);
            StoredSettings.SetInt(KeyKey(a, 2), (int)a.Key2);
            StoredSettings.SetInt(PadKey(a), (int)a.Pad);
        }
    }

    /// <summary>Hands the stored bindings to the input's named controls.</summary>
    internal static void Apply(InputSystem input)
    {
        foreach (var a in Actions)
        {
            var k1 = KeyOf(a, 1);
            var k2 = KeyOf(a, 2);
            Key[] keys = a.Name == "Pause" ? Keys(k1, k2, Key.Escape) : Keys(k1, k2, Key.None);
            var pad = PadOf(a);
            foreach (var (name, negative) in a.Drives)
            {
                if (input.Find(name) is not { } control) continue;
                if (negative)
                {
                    control.Negative = keys;
                    control.PadNegative = pad;
                }
                else
                {
                    control.Positive = keys;
                    control.PadPositive = pad;
                }
            }
        }
    }

    static Key[] Keys(Key a, Key b, Key c)
    {
        var list = new List<Key>(3);
        foreach (var k in new[] { a, b, c })
            if (k != Key.None && !list.Contains(k)) list.Add(k);
        return list.ToArray();
    }

    /// <summary>A key's name as the settings show it.</summary>
    public static string NameOf(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>A pad input's name as the settings show it.</summary>
    public static string NameOf(PadInput p) => p switch
    {
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.Start => "Start",
        PadInput.Back => "Back",
        PadInput.DpadUp => "D-pad ↑",
        PadInput.DpadDown => "D-pad ↓",
        PadInput.DpadLeft => "D-pad ←",
        PadInput.DpadRight => "D-pad →",
        PadInput.LeftStickLeft => "L stick ←",
        PadInput.LeftStickRight => "L stick →",
        PadInput.LeftStickUp => "L stick ↑",
        PadInput.LeftStickDown => "L stick ↓",
        PadInput.RightStickLeft => "R stick ←",
        PadInput.RightStickRight => "R stick →",
        PadInput.RightStickUp => "R stick ↑",
        PadInput.RightStickDown => "R stick ↓",
        _ => "—",
    };
}
