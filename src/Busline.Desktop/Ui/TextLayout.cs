namespace Busline.Desktop.Ui;

/// <summary>A label's text broken into lines that fit its width, kept until the text, size or width changes.</summary>
internal sealed class TextLayout
{
    public int[] Codepoints = [];
    public int Length;
    public readonly List<(int Start, int Count, float Width)> Lines = new(2);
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
        if (Codepoints.Length < text.Length) Codepoints = new int[text.Length];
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
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < Length; i++)
        {
            var cp = Codepoints[i];
            if (cp == '\n')
            {
                Lines.Add((start, i - start, width));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            var w = advance(cp) * scale + spacing;
            if (wrap && width + w > maxWidth && i > start)
            {
                if (cp == ' ')
                {
                    Lines.Add((start, i - start, width));
                    start = i + 1;
                    width = 0;
                    lastBreak = -1;
                    continue;
                }
                if (lastBreak > start)
                {
                    Lines.Add((start, lastBreak - start, widthAtBreak));
                    var skip = Codepoints[lastBreak] == ' ' ? 1 : 0;
                    width -= widthAtBreak + (skip == 1 ? advance(' ') * scale + spacing : 0);
                    start = lastBreak + skip;
                    lastBreak = -1;
                }
                else if (IsCjk(cp))
                {
                    Lines.Add((start, i - start, width));
                    start = i;
                    width = 0;
                }
            }
            if (cp == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            else if (IsCjk(cp))
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            width += w;
        }
        Lines.Add((start, Length - start, width));
    }

    static bool IsCjk(int cp) => cp >= 0x2E80;
}
