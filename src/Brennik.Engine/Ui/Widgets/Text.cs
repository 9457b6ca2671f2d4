using System.Numerics;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// A text in its rectangle: font size in canvas units, bold/italic, alignment, colour, line spacing,
/// word wrap, best fit (the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that
/// fits) and simple rich text (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;, &lt;br&gt;; "\n" breaks a
/// line too). Measuring uses the font files' metrics only, so sizes are the same headless and in the
/// window. As a layout element it offers its unwrapped width and its height at the current width.
/// </summary>
public class Text : Graphic, IShownText, ILayoutElement
{
    string value = "";
    float fontSize = 40;
    FontStyle style;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool richText = true;
    bool bestFit;
    int minSize = 10, maxSize = 40;
    float lineSpacing = 1;
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    string? fontName;

    readonly TextLayout layout = new();
    readonly TextLayout measure = new();
    string? layoutText;
    float layoutWidth = -1, layoutHeight = -1, layoutSize = -1;
    int layoutKey;
    string? measureText;
    float measureWrap = -2;
    int measureKey;
    float measuredWidth, measuredHeight;
    float fittedSize;

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => value;
        set { value ??= ""; if (this.value != value) { this.value = value; Changed(); OnValueChanged(); } }
    }

    /// <summary>Font size in canvas units (the em).</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Changed(); } } }

    public FontStyle Style { get => style; set { if (style != value) { style = value; Changed(); } } }

    /// <summary>A font name as content gives it ("NotoSans-Bold"); sets <see cref="Style"/> from it.</summary>
    public string? FontName
    {
        get => fontName;
        set
        {
            fontName = value;
            if (value != null) Style = FontLibrary.ForName(value).Style;
        }
    }

    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Changed(); } } }
    public bool BestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Changed(); } } }
    public int MinSize { get => minSize; set { if (minSize != value) { minSize = value; Changed(); } } }
    public int MaxSize { get => maxSize; set { if (maxSize != value) { maxSize = value; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; Changed(); } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; Changed(); } } }

    public Text() => RaycastTarget = false;

    /// <summary>The text without tags.</summary>
    public string? ShownText => richText ? TextLayout.StripTags(value) : value;

    /// <summary>The size actually used (differs from <see cref="FontSize"/> with best fit), as of the last layout.</summary>
    public float UsedFontSize { get { EnsureLayout(); return fittedSize; } }

    /// <summary>The laid-out text for the current rectangle (lines, positions).</summary>
    public TextLayout Layout { get { EnsureLayout(); return layout; } }

    /// <summary>Called when <see cref="Value"/> changed (input fields use it).</summary>
    protected virtual void OnValueChanged() { }

    int Key() => HashCode.Combine(fontSize, style, richText, bestFit, minSize, maxSize, lineSpacing, HashCode.Combine(horizontalOverflow, alignment));

    /// <summary>Width and height the text needs at <see cref="FontSize"/>, wrapped at <paramref name="wrapWidth"/> (infinite for none).</summary>
    public Vector2 Measure(float wrapWidth = float.PositiveInfinity)
    {
        int key = Key();
        if (!ReferenceEquals(measureText, value) || measureWrap != wrapWidth || measureKey != key)
        {
            measure.Run(value, fontSize, style, richText, wrapWidth, lineSpacing, 0, float.PositiveInfinity);
            measureText = value;
            measureWrap = wrapWidth;
            measureKey = key;
            measuredWidth = measure.Width;
            measuredHeight = measure.Height;
        }
        return new Vector2(measuredWidth, measuredHeight);
    }

    public float GetMinSize(int axis) => 0;

    public float GetPreferredSize(int axis)
    {
        if (axis == 0) return Measure().X;
        float w = Rect is { } r ? r.Computed.Width / (r.Scale == 0 ? 1 : r.Scale) : float.PositiveInfinity;
        return Measure(horizontalOverflow == HorizontalWrapMode.Wrap && w > 0 ? w : float.PositiveInfinity).Y;
    }

    public float GetFlexibleSize(int axis) => -1;

    void EnsureLayout()
    {
        var r = Rect;
        float scale = r is { Scale: > 0 } ? r.Scale : 1;
        float w = r != null ? r.Computed.Width / scale : float.PositiveInfinity;
        float h = r != null ? r.Computed.Height / scale : float.PositiveInfinity;
        int key = Key();
        if (ReferenceEquals(layoutText, value) && layoutWidth == w && layoutHeight == h && layoutKey == key && layoutSize >= 0) return;
        layoutText = value;
        layoutWidth = w;
        layoutHeight = h;
        layoutKey = key;
        float wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? w : float.PositiveInfinity;
        float size = fontSize;
        if (bestFit) size = FitSize(w, h);
        fittedSize = size;
        layoutSize = size;
        layout.Run(value, size, style, richText, wrap, lineSpacing, alignment.X(), w);
    }

    /// <summary>The largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits the box.</summary>
    float FitSize(float w, float h)
    {
        int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        float wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? w : float.PositiveInfinity;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            measure.Run(value, mid, style, richText, wrap, lineSpacing, 0, float.PositiveInfinity);
            measureText = null; // the measuring cache no longer holds FontSize's numbers
            // A word broken in the middle does not fit either: a smaller size that keeps it whole wins.
            bool fits = measure.Height <= h + 0.01f && (measure.Width <= w + 0.01f) && !measure.BrokeWord;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>
    /// Where the caret before character <paramref name="index"/> (0 to the text length, tags not
    /// counted) stands: window pixels of the top of its line, and the line height in pixels.
    /// </summary>
    public Vector2 CaretScreenPosition(int index, float scaleFactor, out float lineHeightPx)
    {
        EnsureLayout();
        var r = Rect;
        float k = scaleFactor * (r?.Scale ?? 1);
        lineHeightPx = layout.LineHeight * k;
        if (layout.LineHeight <= 0) lineHeightPx = FontLibrary.Get(style).LineHeight(fontSize) * k;
        var box = r?.ScreenRect ?? default;
        float height = layout.Count == 0 ? lineHeightPx / k : layout.Height;
        float top = box.Y + (box.Height - height * k) * alignment.FromTop();
        int n = layout.Count;
        if (n == 0) return new Vector2(box.X + box.Width * alignment.X(), top);
        int line = layout.CaretLine(index, out float x);
        return new Vector2(box.X + x * k, top + layout.LineTop(line) * k);
    }

    /// <summary>The character index nearest to a window point (for placing the caret by a press).</summary>
    public int IndexAtScreenPoint(Vector2 px, float scaleFactor)
    {
        EnsureLayout();
        int n = layout.Count;
        if (n == 0) return 0;
        var r = Rect;
        float k = scaleFactor * (r?.Scale ?? 1);
        var box = r?.ScreenRect ?? default;
        float top = box.Y + (box.Height - layout.Height * k) * alignment.FromTop();
        int line = Math.Clamp((int)((px.Y - top) / (layout.LineHeight * k)), 0, layout.LineCount - 1);
        float x = (px.X - box.X) / k;
        int best = layout.LineEnd(line);
        for (int i = layout.LineStart(line); i < layout.LineEnd(line); i++)
            if (x < layout.X(i) + layout.AdvanceOf(i) / 2) { best = i; break; }
        return best;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = Rect;
        if (r == null || value.Length == 0) return;
        EnsureLayout();
        float k = ctx.ScaleFactor * r.Scale;
        float pixelSize = fittedSize * k;
        var box = r.ScreenRect;
        float top = box.Y + (box.Height - layout.Height * k) * alignment.FromTop();
        var baseColor = Final(Color, ctx);
        float boxBottom = box.Y + box.Height;
        for (int line = 0; line < layout.LineCount; line++)
        {
            float lineTop = top + layout.LineTop(line) * k;
            if (verticalOverflow == VerticalWrapMode.Truncate && (lineTop + layout.LineHeight * k > boxBottom + 0.5f || lineTop < box.Y - 0.5f)) continue;
            if (lineTop > ctx.Clip.Y + ctx.Clip.Height || lineTop + layout.LineHeight * k < ctx.Clip.Y) continue;
            float y = MathF.Round(lineTop);
            for (int i = layout.LineStart(line); i < layout.LineEnd(line); i++)
            {
                int cp = layout.Codepoint(i);
                if (cp == ' ' || cp == '\n') continue;
                var c = layout.ColorOf(i) is { } tagColor ? Final(tagColor, ctx) : baseColor;
                ctx.Renderer.DrawGlyph(FontLibrary.Get(layout.Style(i)), GlyphSet.Map(cp), new Vector2(box.X + layout.X(i) * k, y), pixelSize, c);
            }
        }
    }
}
