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
            var a = text.CaretScreenPosition(start, ctx.ScaleFactor, out float lh);
            var b = text.CaretScreenPosition(start + length, ctx.ScaleFactor, out _);
            if (MathF.Abs(a.Y - b.Y) < 0.5f)
                ctx.Renderer.FillRect(new Rectangle(a.X, a.Y, b.X - a.X, lh), Final(field.SelectionColor, ctx));
        }
        if (!field.CaretVisible) return;
        var p = text.CaretScreenPosition(field.CaretPosition, ctx.ScaleFactor, out float lineHeight);
        float w = MathF.Max(1f, MathF.Round(ctx.ScaleFactor * 3));
        ctx.Renderer.FillRect(new Rectangle(MathF.Round(p.X), p.Y + lineHeight * 0.1f, w, lineHeight * 0.8f), Final(field.CaretColor, ctx));
    }

    InputField? FindField()
    {
        for (var o = Object; o != null; o = o.Parent)
            if (o.GetComponent<InputField>() is { } f && f.TextComponent?.Object == Object) return f;
        return null;
    }
}
