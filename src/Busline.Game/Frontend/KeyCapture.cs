using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;
using Busline.Game.Settings;

namespace Busline.Game.Frontend;

/// <summary>
/// The keys panel's wait for a key or pad input to bind: the next key (or pad input) pressed after the binding's
/// button is bound, unless reserved or taken, which the panel's message says. Escape gives up the wait. Meanwhile the
/// menu's focus stands still, so the arrows and Enter can themselves be bound.
/// </summary>
public sealed class KeyCapture : Component
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly PadInput[] AllPad = Enum.GetValues<PadInput>();

    KeyBindings.Action? action;
    int slot;
    long startFrame;

    /// <summary>Called with the message to show: what is awaited, what was refused, or "" when all is well.</summary>
    public Action<string, string>? Say;

    /// <summary>Called after a binding changed, to show the new ones.</summary>
    public Action? Changed;

    public bool Waiting => action != null;

    /// <summary>Waits for a key for slot 1 or 2 of <paramref name="a"/>, or a pad input for slot 0.</summary>
    public void Begin(KeyBindings.Action a, int keySlot)
    {
        action = a;
        slot = keySlot;
        startFrame = Time.FrameCount;
        GameHost.Running.Ui.NavigationPaused = true;
        if (slot == 0) Say?.Invoke($"Press a pad button or push a stick for “{a.En}” (Esc: cancel)", $"请按手柄按键或推动摇杆：{a.Zh}（Esc 取消）");
        else if (slot == 2) Say?.Invoke($"Press a key for “{a.En}” (Backspace: none, Esc: cancel)", $"请按下按键：{a.Zh}（退格键：无，Esc 取消）");
        else Say?.Invoke($"Press a key for “{a.En}” (Esc: cancel)", $"请按下按键：{a.Zh}（Esc 取消）");
    }

    protected override void Update()
    {
        if (action is not { } a || Time.FrameCount == startFrame) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            End("", "");
            return;
        }
        var input = GameHost.Running.Input;
        if (slot == 0)
        {
            foreach (var p in AllPad)
            {
                if (p == PadInput.None || input.Pad(p) <= 0.5f) continue;
                if (KeyBindings.TrySetPad(a, p, out var holder)) Bound();
                else End(Taken(KeyBindings.NameOf(p), holder, true), Taken(KeyBindings.NameOf(p), holder, false));
                return;
            }
            return;
        }
        if (slot == 2 && Input.GetKeyDown(Key.Backspace))
        {
            KeyBindings.ClearSecond(a);
            Bound();
            return;
        }
        foreach (var k in AllKeys)
        {
            if (k == Key.None || !Input.GetKeyDown(k)) continue;
            if (KeyBindings.Reserved(k)) Say?.Invoke($"{k} cannot be bound; press another key (Esc: cancel)", $"{k} 不能绑定，请按其他键（Esc 取消）");
            else if (KeyBindings.TrySetKey(a, slot, k, out var holder)) Bound();
            else End(Taken(KeyBindings.NameOf(k), holder, true), Taken(KeyBindings.NameOf(k), holder, false));
            return;
        }
    }

    static string Taken(string what, KeyBindings.Action? holder, bool english) =>
        holder is null ? "" : english ? $"{what} is already “{holder.En}”: nothing changed" : $"{what} 已用于“{holder.Zh}”，未更改";

    void Bound()
    {
        PlayerSettings.Apply(GameHost.Running);
        Changed?.Invoke();
        End("", "");
    }

    void End(string en, string zh)
    {
        action = null;
        GameHost.Running.Ui.NavigationPaused = false;
        Say?.Invoke(en, zh);
    }

    protected override void OnDisable()
    {
        if (action is null) return;
        action = null;
        GameHost.Running.Ui.NavigationPaused = false;
    }
}
