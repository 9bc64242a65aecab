using Busline.Engine.Inputs;
using Raylib_cs;

namespace Busline.Desktop.Platform;

/// <summary>Our keys to the window library's key codes.</summary>
internal static class KeyCodes
{
    static readonly KeyboardKey[] Map = Build();

    public static KeyboardKey Of(Key key) => Map[(int)key];

    static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            map[(int)key] = key switch
            {
                Key.None => KeyboardKey.Null,
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                _ => Enum.Parse<KeyboardKey>(name),
            };
        }
        return map;
    }
}
