using Brennik.Engine.Rendering;
using Raylib_cs;

namespace Brennik.Engine.Video;

/// <summary>
/// Draws a player's current frame above the interface: black over the whole window (full screen) and the
/// picture scaled to fit with its aspect kept. The frame goes to the GPU only when a new one arrived.
/// </summary>
internal sealed unsafe class VideoPass(VideoPlayer player) : IRenderPass
{
    Texture2D texture;
    bool hasTexture;

    /// <summary>A new frame waits to be uploaded.</summary>
    public bool Dirty;

    /// <summary>Above every canvas (their passes run from 1000 + the lowest to 1000 + the highest sort order).</summary>
    public int Order => 1000 + short.MaxValue + 1;

    public bool CoversScreen => player.IsVisible && player.FullScreen;

    public void Render(IRenderer renderer)
    {
        if (!player.IsVisible || !player.IsPrepared) { if (player.IsVisible && player.FullScreen) renderer.FillRect(new Rectangle(0, 0, renderer.Width, renderer.Height), Color.Black); return; }
        var area = player.FullScreen ? new Rectangle(0, 0, renderer.Width, renderer.Height) : player.ScreenRect;
        if (player.FullScreen) renderer.FillRect(area, Color.Black);
        if (renderer.IsNull) { Dirty = false; return; }
        int w = player.Width, h = player.Height;
        if (!hasTexture || texture.Width != w || texture.Height != h)
        {
            Release();
            var image = Raylib.GenImageColor(w, h, Color.Black);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            hasTexture = true;
            Dirty = true;
        }
        if (Dirty && player.FrameIndex >= 0)
        {
            fixed (byte* p = player.FramePixels) Raylib.UpdateTexture(texture, p);
        }
        Dirty = false;
        float scale = MathF.Min(area.Width / w, area.Height / h);
        float dw = w * scale, dh = h * scale;
        var dest = new Rectangle(area.X + (area.Width - dw) / 2, area.Y + (area.Height - dh) / 2, dw, dh);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, w, h), dest, System.Numerics.Vector2.Zero, 0, Color.White);
    }

    public void Release()
    {
        if (!hasTexture) return;
        hasTexture = false;
        Raylib.UnloadTexture(texture);
    }
}
