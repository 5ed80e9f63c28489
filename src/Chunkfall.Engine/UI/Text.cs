using Chunkfall.Engine.Core;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label in its rect: string, font size (canvas units), alignment, colour, optional outline and word
/// wrap at the rect's width. Glyphs are rasterised at the font size times the canvas scale (so text is sharp
/// on any screen) and the layout is kept until the string, size or width changes.
/// </summary>
public sealed class Text : Graphic
{
    [Serialized] private string _value = "";
    [Serialized] private string _font = UiFonts.DefaultFont;
    [Serialized] private float _fontSize = 32f;
    [Serialized] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [Serialized] private bool _wrap;
    [Serialized] private float _lineSpacing = 1f;
    [Serialized] private bool _outline;
    [Serialized] private ColorF _outlineColor = new(0, 0, 0, 1);
    [Serialized] private float _outlineWidth = 2f;

    // Layout cache.
    private string? _laidValue;
    private string? _laidFont;
    private int _laidPixels;
    private float _laidWrap = -1f;
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private SpriteFontBase? _fontObj;
    private float _blockWidth, _lineHeight;
    private int _visible = -1;

    public Text() { RaycastTarget = false; }

    public string Value { get => _value; set => _value = value ?? ""; }
    public string Font { get => _font; set => _font = string.IsNullOrEmpty(value) ? UiFonts.DefaultFont : value; }
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(1f, value); }
    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }
    /// <summary>Break lines at word gaps to fit the rect's width.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    public bool Outline { get => _outline; set => _outline = value; }
    public ColorF OutlineColor { get => _outlineColor; set => _outlineColor = value; }
    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = MathF.Max(0f, value); }

    /// <summary>
    /// How many characters from the start are drawn (text typed in letter by letter), −1 for all. The lines are
    /// laid out for the whole string, so a word being typed does not jump to the next line, and nothing is
    /// laid out again while the count moves.
    /// </summary>
    public int VisibleCharacters { get => _visible; set => _visible = value < 0 ? -1 : value; }

    /// <summary>Characters of line <paramref name="index"/> that are drawn: the string's characters run through the
    /// lines in order, each line break (a new line, or the space a wrap broke at) counting as one.</summary>
    internal int VisibleInLine(int index)
    {
        int length = _lines[index].Length;
        if (_visible < 0) return length;
        int before = 0;
        for (int i = 0; i < index; i++) before += _lines[i].Length + 1;
        return Math.Clamp(_visible - before, 0, length);
    }

    /// <summary>Width of the laid-out text in canvas units.</summary>
    public float PreferredWidth { get { Layout(); return _blockWidth * UnitsPerPixel; } }
    /// <summary>Height of the laid-out text in canvas units.</summary>
    public float PreferredHeight { get { Layout(); return BlockHeightPixels * UnitsPerPixel; } }

    internal IReadOnlyList<string> Lines { get { Layout(); return _lines; } }
    internal IReadOnlyList<float> LineWidths => _lineWidths;
    internal SpriteFontBase? FontObject { get { Layout(); return _fontObj; } }
    /// <summary>Canvas units per rasterised pixel.</summary>
    internal float UnitsPerPixel => _fontSize / Math.Max(1, _laidPixels == 0 ? PixelSize() : _laidPixels);
    internal float LineAdvancePixels => _lineHeight * _lineSpacing;
    private float BlockHeightPixels => _lines.Count == 0 ? 0f : _lineHeight + (_lines.Count - 1) * LineAdvancePixels;

    private int PixelSize()
    {
        float scale = 1f;
        for (Transform? t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) scale = c.ScaleFactor; // the top-most canvas scales
        return Math.Max(4, (int)MathF.Round(_fontSize * scale));
    }

    /// <summary>Recomputes the lines when the string, font, pixel size or wrap width changed.</summary>
    internal void Layout()
    {
        int px = PixelSize();
        float wrapUnits = _wrap && Transform is RectTransform rt ? rt.Width : 0f;
        if (ReferenceEquals(_laidValue, _value) && _laidFont == _font && _laidPixels == px && _laidWrap == wrapUnits) return;
        _laidValue = _value; _laidFont = _font; _laidPixels = px; _laidWrap = wrapUnits;
        _lines.Clear(); _lineWidths.Clear();
        _blockWidth = 0;
        _fontObj = UiFonts.Of(Runtime).Get(_font, px);
        if (_fontObj == null) { _lineHeight = 0; return; }
        _lineHeight = _fontObj.LineHeight;
        float wrapPx = wrapUnits > 0 ? wrapUnits * px / _fontSize : 0f;
        // One unwrapped line (a counter, a label) is laid out without splitting: a counter that moves in play
        // makes no garbage.
        if (wrapPx <= 0f && _value.AsSpan().IndexOfAny('\r', '\n') < 0) { AddLine(_value); return; }
        foreach (var para in _value.Replace("\r", "").Split('\n'))
        {
            if (wrapPx <= 0f) { AddLine(para); continue; }
            var words = para.Split(' ');
            string line = "";
            foreach (var w in words)
            {
                var attempt = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && _fontObj.MeasureString(attempt).X > wrapPx) { AddLine(line); line = w; }
                else line = attempt;
            }
            AddLine(line);
        }
    }

    private void AddLine(string line)
    {
        float w = line.Length == 0 ? 0f : _fontObj!.MeasureString(line).X;
        _lines.Add(line);
        _lineWidths.Add(w);
        if (w > _blockWidth) _blockWidth = w;
    }

    /// <summary>Top-left of line <paramref name="index"/> in the element's local space (canvas units, y up).</summary>
    internal Vector2 LineOrigin(int index)
    {
        var r = ((RectTransform)Transform).Rect;
        float k = UnitsPerPixel;
        float w = _lineWidths[index] * k, blockH = BlockHeightPixels * k;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float x = col switch { 0 => r.XMin, 1 => r.Center.X - w * 0.5f, _ => r.XMax - w };
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + blockH * 0.5f, _ => r.YMin + blockH };
        return new Vector2(x, top - index * LineAdvancePixels * k);
    }

    public override void Draw(IUiDrawSink sink)
    {
        if (_value.Length == 0 || _visible == 0 || DrawnColor.A <= 0f || Transform is not RectTransform _) return;
        Layout();
        if (_fontObj == null || _lines.Count == 0) return;
        sink.DrawText(this);
    }
}
