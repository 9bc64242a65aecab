namespace Busline.Desktop.Ui;

/// <summary>A label's text broken into lines that fit its width, kept until the text, size or width changes.</summary>
internal sealed class TextLayout
{
    // Room from the start: a label empty when its scene is first painted (a count shown later) gets its text in play.
    public int[] Codepoints = new int[32];
    public int Length;
    public readonly List<(int Start, int Count, float Width)> Lines = new(4);
    public int Version = -1;
    public float Size;
    public float MaxWidth;
    public bool Wrap;

    /// <summary>
    /// Breaks at spaces, or between any two Chinese characters, keeping each line within <paramref name="maxWidth"/>
    /// (a single word wider than that stands alone); newlines always break.
    /// </summary>
    public void Build(string text, float size, float maxWidth, bool wrap, Func<int, float> advance, float spacing)
    {
        Size = size;
        MaxWidth = maxWidth;
        Wrap = wrap;
        Reserve(text.Length);
        Length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            Codepoints[Length++] = cp;
        }
        Lines.Clear();
        var scale = size / FontAtlas.BaseSize;
        var start = 0;
        var width = 0f;
        // The last place a line may break: before this index (a space there is dropped), and the width before it.
        var breakAt = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < Length; i++)
        {
            var cp = Codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i - start, width, advance, scale, spacing);
                start = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            var w = advance(cp) * scale + spacing;
            // A line may break before a Chinese character, unless it is punctuation that closes a phrase.
            if (IsCjk(cp) && !ClosesLine(cp))
            {
                breakAt = i;
                widthAtBreak = width;
            }
            if (wrap && width + w > maxWidth && i > start && cp != ' ')
            {
                if (breakAt > start)
                {
                    var dropsSpace = Codepoints[breakAt] == ' ';
                    AddLine(start, breakAt - start, widthAtBreak, advance, scale, spacing);
                    width -= widthAtBreak + (dropsSpace ? advance(' ') * scale + spacing : 0);
                    start = breakAt + (dropsSpace ? 1 : 0);
                }
                else
                {
                    // One word longer than the line: break it where it overflows.
                    AddLine(start, i - start, width, advance, scale, spacing);
                    start = i;
                    width = 0;
                }
                breakAt = -1;
            }
            if (cp == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
            }
            width += w;
        }
        AddLine(start, Length - start, width, advance, scale, spacing);
    }

    /// <summary>
    /// Room for a text of <paramref name="length"/> characters and more, so that a count or timer gaining a digit,
    /// or a panel's text filled in at a level's end, does not make a new array.
    /// </summary>
    public void Reserve(int length)
    {
        if (Codepoints.Length < length) Codepoints = new int[Math.Max(32, length * 2)];
    }

    /// <summary>A line without the spaces it ends on, so that centred and right-aligned lines sit right.</summary>
    void AddLine(int start, int count, float width, Func<int, float> advance, float scale, float spacing)
    {
        while (count > 0 && Codepoints[start + count - 1] == ' ')
        {
            count--;
            width -= advance(' ') * scale + spacing;
        }
        Lines.Add((start, count, width));
    }

    static bool ClosesLine(int cp) => "，。、：；！？）》】」』".Contains((char)cp);

    static bool IsCjk(int cp) => cp >= 0x2E80;
}
