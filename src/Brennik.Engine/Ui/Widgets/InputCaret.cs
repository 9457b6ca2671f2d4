/*
 * Paints one bar per selected line and then the caret over a field's text, and only while that
 * field has the focus. It keeps no state: Draw finds the Text on its own object and the owning
 * InputField through FindField, then reads the selection, caret and colours from the field and the
 * pixel positions from the text.
 */
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>Draws an input field's caret and selection over its text; added by the field itself.</summary>
public sealed class InputCaret : Graphic
{
    public InputCaret() => RaycastTarget = false;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var text = Object.GetComponent<Text>();
        var field = FindField();
        if (text == null || field == null || !field.IsFocused) return;
        var (start, length) = field.Selection;
        if (length > 0)
        {
            var layout = text.Layout;
            int first = layout.CaretLine(start, out _), last = layout.CaretLine(start + length, out _);
            var color = Final(field.SelectionColor, ctx);
            for (int line = first; line <= last && line < Math.Max(1, layout.LineCount); line++)
            {
                // Each line from the selection's start (or the line's start) to its end (or the line's end).
                int from = line == first ? start : layout.LineStart(line);
                int to = line == last ? start + length : layout.LineEnd(line);
                var a = text.CaretScreenPosition(from, ctx.ScaleFactor, out float lh);
                var b = text.CaretScreenPosition(to, ctx.ScaleFactor, out _);
                if (b.X > a.X) ctx.Renderer.FillRect(new Rectangle(a.X, a.Y, b.X - a.X, lh), color);
            }
        }
        if (!field.CaretVisible) return;
        var p = text.CaretScreenPosition(field.CaretPosition, ctx.ScaleFactor, out float lineHeight);
        // Three canvas units wide in whole pixels but at least one, so a small scale can't round
        // the caret away.
        float w = MathF.Max(1f, MathF.Round(ctx.ScaleFactor * 3));
        ctx.Renderer.FillRect(new Rectangle(MathF.Round(p.X), p.Y + lineHeight * 0.1f, w, lineHeight * 0.8f), Final(field.CaretColor, ctx));
    }

    /// <summary>
    /// Climbs from this object and takes the first field whose TextComponent sits here; a field
    /// that shows another text is passed over.
    /// </summary>
    InputField? FindField()
    {
        for (var o = Object; o != null; o = o.Parent)
            if (o.GetComponent<InputField>() is { } f && f.TextComponent?.Object == Object) return f;
        return null;
    }
}
