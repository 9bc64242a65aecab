using System.Runtime.InteropServices;

namespace Busline.Engine.Ui;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text in its rectangle: any mix of Latin and Chinese, in one font, aligned and optionally wrapped to the width.</summary>
public sealed class Label : Graphic
{
    string text = "";

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>
    /// Sets the text from characters. The label writes them into a string of its own of that length rather than
    /// making a new one, so a text that changes every frame (a countdown) allocates nothing once each length it
    /// takes has been seen; a reader that keeps that string sees it change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(text)) return;
        if (chars.Length >= Math.Max(OwnedLengths, owned?.Length ?? 0))
        {
            Text = new string(chars);
            return;
        }
        owned ??= new string?[OwnedLengths];
        ref var mine = ref owned[chars.Length];
        if (mine is null) mine = new string(chars);
        else chars.CopyTo(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mine.AsSpan()), mine.Length));
        text = mine;
        TextVersion++;
    }

    /// <summary>
    /// Makes the label's own strings for texts of these lengths now, so that a <see cref="SetText"/> of such a length
    /// later makes nothing: for a text written once at a moment that must not allocate (a panel at a level's end).
    /// </summary>
    public void ReserveLengths(int shortest, int longest)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(shortest);
        ArgumentOutOfRangeException.ThrowIfLessThan(longest, shortest);
        if (owned is null || owned.Length <= longest) Array.Resize(ref owned, Math.Max(OwnedLengths, longest + 1));
        ExpectedLength = Math.Max(ExpectedLength, longest);
        for (var n = Math.Max(1, shortest); n <= longest; n++) owned[n] ??= new string(' ', n);
    }

    const int OwnedLengths = 64;
    string?[]? owned;

    /// <summary>
    /// The longest text the label is expected to show, so that its layout can be given room before the first one:
    /// for a text filled in at a moment that must not allocate (an ad's words, a panel at a level's end).
    /// </summary>
    public int ExpectedLength { get; set; }

    /// <summary>Counts changes of the text, so that the painter re-measures and the font learns new characters only then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 24;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces (anywhere between Chinese characters) to fit the width.</summary>
    public bool Wrap { get; set; } = true;
}
