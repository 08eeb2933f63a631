using System.Text;

namespace Seamwright.Engine.Rendering;

/// <summary>
/// Fits a text into a rectangle: at its own size when it fits, else broken at spaces into more lines when that lets
/// it stay larger, and only then smaller. Results are kept, so a label drawn every frame is fitted once.
/// </summary>
public sealed class TextFit
{
    private const int MaxKept = 512;
    private readonly Dictionary<(string Text, int W, int H, int Size), (string Shown, float Size)> _kept = new();
    private readonly StringBuilder _line = new(), _all = new();

    /// <summary>
    /// The text to draw (with the line breaks chosen) and its size, at most <paramref name="size"/>, for a rectangle of
    /// <paramref name="width"/> by <paramref name="height"/> pixels measured by <paramref name="renderer"/>.
    /// </summary>
    public (string Shown, float Size) Fit(IRenderer renderer, string text, float width, float height, float size)
    {
        var key = (text, (int)width, (int)height, (int)(size * 4));
        if (_kept.TryGetValue(key, out var kept)) return kept;
        if (_kept.Count >= MaxKept) _kept.Clear();
        var fitted = FitNow(renderer, text, width, height, size);
        _kept[key] = fitted;
        return fitted;
    }

    private (string, float) FitNow(IRenderer r, string text, float width, float height, float size)
    {
        float shrunk = ScreenDraw.FitSize(r, text, width, height, size);
        if (shrunk >= size || text.IndexOf(' ') < 0) return (text, shrunk);
        // the largest size at which the text, broken into lines, fits; never smaller than the shrink alone gives
        string best = text;
        float bestSize = shrunk, low = shrunk, high = size;
        for (int step = 0; step < 10 && high - low > 0.25f; step++)
        {
            float mid = step == 0 ? high : (low + high) / 2;
            string wrapped = Wrap(r, text, width, mid, out float widest, out int lines);
            if (widest <= width && lines * mid <= height)
            {
                best = wrapped;
                bestSize = mid;
                if (step == 0) break;
                low = mid;
            }
            else high = mid;
        }
        return (best, bestSize);
    }

    // breaks each paragraph at spaces, greedily, so that no line is wider than the width where a word allows it
    private string Wrap(IRenderer r, string text, float width, float size, out float widest, out int lines)
    {
        _all.Clear();
        widest = 0;
        lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            _line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                if (_line.Length > 0)
                {
                    string longer = _line + " " + word;
                    if (r.MeasureText(longer, size) <= width)
                    {
                        _line.Append(' ').Append(word);
                        continue;
                    }
                    EndLine(r, size, ref widest, ref lines);
                }
                _line.Append(word);
            }
            EndLine(r, size, ref widest, ref lines);
        }
        return _all.ToString();
    }

    private void EndLine(IRenderer r, float size, ref float widest, ref int lines)
    {
        string line = _line.ToString();
        widest = MathF.Max(widest, r.MeasureText(line, size));
        if (_all.Length > 0) _all.Append('\n');
        _all.Append(line);
        _line.Clear();
        lines++;
    }
}

/// <summary>
/// Labels that are drawn at one size: the smallest that any of them needs to fit (the labels of paired buttons, so
/// that neither answer looks smaller than the other).
/// </summary>
public sealed class TextSizeGroup
{
    private readonly Dictionary<object, float> _sizes = new();

    /// <summary>Notes the size <paramref name="member"/> fits at and returns the size the whole group is drawn at.</summary>
    public float Share(object member, float size)
    {
        _sizes[member] = size;
        float smallest = size;
        foreach (var s in _sizes.Values) smallest = MathF.Min(smallest, s);
        return smallest;
    }
}
