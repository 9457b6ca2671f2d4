using System.Numerics;
using Brennik.App.App;
using Brennik.Engine.Rendering.Textures;
using static Brennik.App.Loca.ThemePainter;
using Color = Raylib_cs.Color;

namespace Brennik.App.Loca;

/// <summary>
/// The look of the Brennik edition: warm paper backgrounds, a deep teal header, an ember-orange accent,
/// and icons as white glyphs on rounded tiles with a darker lip below, like pressable game pieces.
/// Every graphic is painted here from simple shapes, so new ones keep the same palette, corner radius
/// (22 % of a tile), stroke width (9 % of a tile) and soft edge.
/// </summary>
public static class BrennikTheme
{
    // Palette. Colours outside it need a reason.
    public static readonly Color Paper = new(251, 244, 230, 255);
    public static readonly Color PaperShade = new(240, 228, 206, 255);
    public static readonly Color Card = new(255, 252, 246, 255);
    public static readonly Color Teal = new(31, 94, 99, 255);
    public static readonly Color TealDark = new(20, 66, 70, 255);
    public static readonly Color Ember = new(232, 116, 59, 255);
    public static readonly Color EmberDark = new(184, 82, 36, 255);
    public static readonly Color Mustard = new(242, 184, 75, 255);
    public static readonly Color MustardDark = new(196, 140, 40, 255);
    public static readonly Color Moss = new(111, 150, 82, 255);
    public static readonly Color MossDark = new(78, 110, 56, 255);
    public static readonly Color Berry = new(181, 72, 95, 255);
    public static readonly Color BerryDark = new(138, 46, 68, 255);
    public static readonly Color Walnut = new(59, 47, 42, 255);
    public static readonly Color Pebble = new(122, 106, 94, 255);
    public static readonly Color White = new(255, 255, 255, 255);

    /// <summary>Corner radius of cards and buttons in canvas units (the reference canvas is 1080 wide).</summary>
    public const float CornerRadius = 28;

    /// <summary>Side length of an icon tile in pixels.</summary>
    public const int TileSize = 128;

    const float Stroke = 0.09f;

    static readonly Lazy<GfxSet> shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The edition's set, painted once per run (the pictures never change). Painted on first use, or
    /// ahead on a worker by <see cref="PaintAhead"/>; a caller that comes while it is being painted waits.
    /// </summary>
    public static GfxSet Shared => shared.Value;

    /// <summary>
    /// Starts painting <see cref="Shared"/> on the thread pool, so the set is ready by the time the main
    /// scene is built (the painting takes about as long as opening the window does).
    /// </summary>
    public static void PaintAhead()
    {
        if (!shared.IsValueCreated) ThreadPool.QueueUserWorkItem(static _ => _ = shared.Value);
    }

    /// <summary>A painter <paramref name="density"/> times the design size (2: every graphic at twice its pixels).</summary>
    static ThemePainter Painter(int density, int width, int height) => new(width * density, height * density);

    /// <summary>The edition's graphics and text colours, freshly painted.</summary>
    public static GfxSet Create() => Create(1);

    /// <summary>The set painted at <paramref name="pixelDensity"/> times its design size (gradients stay as they are: they stretch smoothly).</summary>
    public static GfxSet Create(int pixelDensity) => Paint(Math.Max(1, pixelDensity));

    static GfxSet Paint(int d)
    {
        // Each graphic is painted pixel by pixel, independently of the others: painted side by side they
        // took a quarter of a second on the main thread at start, one after another.
        var jobs = new List<(GfxID Id, Func<Sprite> Paint)>();
        void Add(GfxID id, Func<Sprite> paint) => jobs.Add((id, paint));

        Add(GfxID.btn01, () => Button(d, Ember, EmberDark));
        Add(GfxID.btnArrowUp, () => Tile(d, GfxID.btnArrowUp, Teal, TealDark, Chevron(up: true)));
        Add(GfxID.btnArrowDown, () => Tile(d, GfxID.btnArrowDown, Teal, TealDark, Chevron(up: false)));
        Add(GfxID.btnCancel, () => Tile(d, GfxID.btnCancel, Teal, TealDark, Union(Line(0.36f, 0.34f, 0.64f, 0.62f, Stroke), Line(0.64f, 0.34f, 0.36f, 0.62f, Stroke))));
        Add(GfxID.btnConfig, () => Tile(d, GfxID.btnConfig, Teal, TealDark, Gear()));
        Add(GfxID.btnCounter, () => Tile(d, GfxID.btnCounter, Mustard, MustardDark, Union(Line(0.5f, 0.34f, 0.5f, 0.62f, Stroke), Line(0.36f, 0.48f, 0.64f, 0.48f, Stroke))));
        Add(GfxID.btnCredits, () => Tile(d, GfxID.btnCredits, Teal, TealDark, Union(Circle(0.5f, 0.33f, 0.055f), Line(0.5f, 0.45f, 0.5f, 0.64f, Stroke))));
        Add(GfxID.btnDelete, () => Tile(d, GfxID.btnDelete, Berry, BerryDark, Bin()));
        Add(GfxID.btnDice, () => Tile(d, GfxID.btnDice, Mustard, MustardDark, Die(5)));
        for (int n = 1; n <= 6; n++)
        {
            int pips = n;
            Add(GfxID.btnDice1 + (pips - 1), () => Tile(d, GfxID.btnDice1 + (pips - 1), Mustard, MustardDark, Die(pips)));
        }
        Add(GfxID.btnDiceTimer, () => Tile(d, GfxID.btnDiceTimer, Mustard, MustardDark, Union(Die(0, 0.24f, 0.27f, 0.3f), Clock(0.63f, 0.58f, 0.17f))));
        Add(GfxID.btnDownload, () => Tile(d, GfxID.btnDownload, Ember, EmberDark, DownArrow()));
        Add(GfxID.btnFaq, () => Tile(d, GfxID.btnFaq, Teal, TealDark, Question()));
        Add(GfxID.btnHome, () => Tile(d, GfxID.btnHome, Teal, TealDark, House()));
        Add(GfxID.btnMenu, () => Tile(d, GfxID.btnMenu, Teal, TealDark, Union(Line(0.34f, 0.36f, 0.66f, 0.36f, Stroke), Line(0.34f, 0.48f, 0.66f, 0.48f, Stroke), Line(0.34f, 0.6f, 0.66f, 0.6f, Stroke))));
        Add(GfxID.btnPause, () => Tile(d, GfxID.btnPause, Ember, EmberDark, Union(Line(0.41f, 0.35f, 0.41f, 0.61f, 0.1f), Line(0.59f, 0.35f, 0.59f, 0.61f, 0.1f))));
        Add(GfxID.btnPdf, () => Tile(d, GfxID.btnPdf, Moss, MossDark, Page()));
        Add(GfxID.btnPlay, () => Tile(d, GfxID.btnPlay, Ember, EmberDark, Polygon(0.41f, 0.32f, 0.68f, 0.48f, 0.41f, 0.64f)));
        Add(GfxID.btnReplay, () => Tile(d, GfxID.btnReplay, Ember, EmberDark, Union(Arc(0.5f, 0.48f, 0.16f, Stroke, 40, 320), ArrowHead(0.5f, 0.48f, 0.16f, 320))));
        Add(GfxID.btnSkip, () => Tile(d, GfxID.btnSkip, Ember, EmberDark, Union(Polygon(0.36f, 0.33f, 0.58f, 0.48f, 0.36f, 0.63f), Line(0.64f, 0.34f, 0.64f, 0.62f, Stroke))));
        Add(GfxID.btnSolution, () => Tile(d, GfxID.btnSolution, Mustard, MustardDark, Bulb()));
        Add(GfxID.btnTimer, () => Tile(d, GfxID.btnTimer, Mustard, MustardDark, Clock(0.5f, 0.48f, 0.19f)));
        Add(GfxID.btnTutorial, () => Tile(d, GfxID.btnTutorial, Ember, EmberDark, Book()));
        Add(GfxID.btnUpdate, () => Tile(d, GfxID.btnUpdate, Ember, EmberDark, Circular()));
        for (int n = 1; n <= 6; n++)
        {
            int players = n;
            Add(GfxID.icon1player + (players - 1), () => Players(d, players, false));
        }
        Add(GfxID.iconXplayer, () => Players(d, 1, true));
        Add(GfxID.backgroundGames, () => Background(Paper, PaperShade));
        Add(GfxID.backgroundStandard, () => Background(Card, Paper));
        Add(GfxID.backgroundSelected, () => Background(new Color(255, 236, 214, 255), new Color(250, 221, 190, 255)));
        Add(GfxID.backgroundHeader, () => Background(Teal, TealDark));
        Add(GfxID.backgroundAnimationControl, () => Background(new Color(31, 94, 99, 230), new Color(20, 66, 70, 240)));
        Add(GfxID.checkMark, () => Badge(d, GfxID.checkMark, Moss, Union(Line(0.3f, 0.52f, 0.45f, 0.66f, 0.11f), Line(0.45f, 0.66f, 0.72f, 0.36f, 0.11f))));
        Add(GfxID.markerNew, () => Badge(d, GfxID.markerNew, Ember, Star(0.5f, 0.5f, 0.27f, 0.12f)));
        Add(GfxID.markerLoading, () => Badge(d, GfxID.markerLoading, Teal, Arc(0.5f, 0.5f, 0.22f, 0.1f, 0, 270)));
        Add(GfxID.markerUpdate, () => Badge(d, GfxID.markerUpdate, Mustard, Circular()));
        Add(GfxID.tutorialSection, () => Background(Teal, TealDark));
        Add(GfxID.tutorialChapter, () => Background(Card, PaperShade));
        Add(GfxID.tutorialCredits, () => Background(Mustard, MustardDark));
        Add(GfxID.sliderHandle, () => Painter(d, 64, 64).Fill(Circle(0.5f, 0.5f, 0.46f), EmberDark).Fill(Circle(0.5f, 0.47f, 0.42f), White).Fill(Circle(0.5f, 0.47f, 0.2f), Ember).ToSprite("sliderHandle"));
        Add(GfxID.sliderFill, () => Painter(d, 64, 16).Fill(RoundRect(0.05f, 0.05f, 3.9f, 0.9f, 0.45f), Ember).ToSprite("sliderFill"));
        Add(GfxID.btnVideo, () => Tile(d, GfxID.btnVideo, Ember, EmberDark, Union(Cut(RoundRect(0.28f, 0.32f, 0.44f, 0.32f, 0.05f), Polygon(0.45f, 0.4f, 0.58f, 0.48f, 0.45f, 0.56f)))));
        Add(GfxID.btnBook, () => Tile(d, GfxID.btnBook, Moss, MossDark, Book()));
        Add(GfxID.btnNote, () => Tile(d, GfxID.btnNote, Moss, MossDark, Page()));
        Add(GfxID.btnSound, () => Tile(d, GfxID.btnSound, Teal, TealDark, Speaker()));
        Add(GfxID.btnCards, () => Tile(d, GfxID.btnCards, Berry, BerryDark, Cards()));
        Add(GfxID.btnTimerAtmo, () => Tile(d, GfxID.btnTimerAtmo, Moss, MossDark, Union(Clock(0.44f, 0.46f, 0.16f), Arc(0.44f, 0.46f, 0.27f, 0.05f, 40, 140))));
        Add(GfxID.btnAlmanac, () => Tile(d, GfxID.btnAlmanac, Berry, BerryDark, Cut(Book(), Polygon(0.57f, 0.3f, 0.66f, 0.3f, 0.66f, 0.48f, 0.615f, 0.44f, 0.57f, 0.48f))));

        var sprites = new Sprite[jobs.Count];
        Parallel.For(0, jobs.Count, i => sprites[i] = jobs[i].Paint());
        var gfx = new List<Gfx>(jobs.Count);
        for (int i = 0; i < jobs.Count; i++) gfx.Add(new Gfx { editorID = jobs[i].Id.ToString(), id = jobs[i].Id, sprite = sprites[i] });

        return new GfxSet
        {
            editorID = "brennik",
            mode = AppMode.brennik,
            gfxData = gfx.ToArray(),
            textData = new[]
            {
                Colour(TextID.standard, Walnut),
                Colour(TextID.subtitle, Pebble),
                Colour(TextID.chapterTitle, Teal),
                Colour(TextID.headerTitle, White),
            },
        };
    }

    static TextColor Colour(TextID id, Color c) =>
        new() { editorID = id.ToString(), id = id, color = new Vector4(c.R, c.G, c.B, c.A) / 255f };

    /// <summary>A colour of the set as the widgets take it.</summary>
    public static Color ToColor(Vector4 c) =>
        new((byte)MathF.Round(c.X * 255), (byte)MathF.Round(c.Y * 255), (byte)MathF.Round(c.Z * 255), (byte)MathF.Round(c.W * 255));

    /// <summary>The placeholder for a graphic the edition lacks: loud on purpose, so it is noticed.</summary>
    public static Sprite CreatePinkSprite()
    {
        var p = Painter(1, 64, 64).Gradient(new Color(255, 0, 200, 255), new Color(255, 0, 200, 255));
        p.Fill(Union(Line(0.2f, 0.2f, 0.8f, 0.8f, 0.1f), Line(0.8f, 0.2f, 0.2f, 0.8f, 0.1f)), White);
        return p.ToSprite("pinkSprite");
    }

    // ---------------------------------------------------------------- building blocks

    /// <summary>A tile: rounded square with a darker lip, the white glyph centred a little high.</summary>
    static Sprite Tile(int d, GfxID id, Color face, Color lip, Shape glyph)
    {
        var p = Painter(d, TileSize, TileSize);
        p.Fill(RoundRect(0.04f, 0.06f, 0.92f, 0.9f, 0.22f), lip);
        p.Fill(RoundRect(0.04f, 0.04f, 0.92f, 0.86f, 0.22f), face);
        p.Fill(glyph, White);
        return p.ToSprite(id.ToString());
    }

    /// <summary>A round badge (markers on game tiles).</summary>
    static Sprite Badge(int d, GfxID id, Color face, Shape glyph)
    {
        var p = Painter(d, 96, 96);
        p.Fill(Circle(0.5f, 0.5f, 0.47f), White);
        p.Fill(Circle(0.5f, 0.5f, 0.41f), face);
        p.Fill(glyph, White);
        return p.ToSprite(id.ToString());
    }

    /// <summary>A wide button face; widgets stretch it sideways, so its ends are drawn by the widget's corner radius.</summary>
    static Sprite Button(int d, Color face, Color lip)
    {
        var p = Painter(d, 64, 64);
        p.Gradient(face, face);
        p.Fill(RoundRect(-0.1f, 0.86f, 1.2f, 0.3f, 0), lip);
        return p.ToSprite("btn01");
    }

    static Sprite Background(Color top, Color bottom) => new ThemePainter(8, 128).Gradient(top, bottom).ToSprite("background");

    static Shape Chevron(bool up) => up
        ? Union(Line(0.33f, 0.56f, 0.5f, 0.39f, Stroke), Line(0.5f, 0.39f, 0.67f, 0.56f, Stroke))
        : Union(Line(0.33f, 0.4f, 0.5f, 0.57f, Stroke), Line(0.5f, 0.57f, 0.67f, 0.4f, Stroke));

    static Shape House() => Union(
        Polygon(0.5f, 0.27f, 0.72f, 0.47f, 0.28f, 0.47f),
        RoundRect(0.34f, 0.44f, 0.32f, 0.22f, 0.03f));

    static Shape DownArrow() => Union(
        Line(0.5f, 0.3f, 0.5f, 0.52f, Stroke),
        Polygon(0.37f, 0.48f, 0.63f, 0.48f, 0.5f, 0.62f),
        Line(0.34f, 0.67f, 0.66f, 0.67f, Stroke * 0.8f));

    static Shape Question() => Union(
        Arc(0.5f, 0.4f, 0.11f, Stroke, 270, 540),
        Line(0.5f, 0.51f, 0.5f, 0.55f, Stroke),
        Circle(0.5f, 0.65f, 0.05f));

    static Shape Gear()
    {
        var teeth = new List<Shape> { Circle(0.5f, 0.48f, 0.16f) };
        for (int i = 0; i < 8; i++)
        {
            var a = Point(new Vector2(0.5f, 0.48f), 0.15f, i * 45);
            var b = Point(new Vector2(0.5f, 0.48f), 0.22f, i * 45);
            teeth.Add(Line(a.X, a.Y, b.X, b.Y, 0.09f));
        }
        return Cut(Union(teeth.ToArray()), Circle(0.5f, 0.48f, 0.07f));
    }

    static Shape Bin() => Union(
        Cut(RoundRect(0.35f, 0.38f, 0.3f, 0.3f, 0.04f), Union(Line(0.45f, 0.45f, 0.45f, 0.6f, 0.035f), Line(0.55f, 0.45f, 0.55f, 0.6f, 0.035f))),
        Line(0.31f, 0.33f, 0.69f, 0.33f, 0.06f),
        Line(0.45f, 0.28f, 0.55f, 0.28f, 0.05f));

    /// <summary>A white die face with <paramref name="pips"/> teal-coloured holes (0: blank).</summary>
    static Shape Die(int pips, float x = 0.3f, float y = 0.28f, float size = 0.4f)
    {
        var face = RoundRect(x, y, size, size, size * 0.2f);
        float c = size / 2, o = size * 0.27f, r = size * 0.09f;
        var spots = new List<(float, float)>();
        if (pips % 2 == 1) spots.Add((0, 0));
        if (pips >= 2) { spots.Add((-o, -o)); spots.Add((o, o)); }
        if (pips >= 4) { spots.Add((o, -o)); spots.Add((-o, o)); }
        if (pips == 6) { spots.Add((-o, 0)); spots.Add((o, 0)); }
        if (spots.Count == 0) return face;
        return Cut(face, Union(spots.Select(s => Circle(x + c + s.Item1, y + c + s.Item2, r)).ToArray()));
    }

    static Shape Clock(float cx, float cy, float r) => Union(
        Ring(cx, cy, r, r * 0.4f),
        Line(cx, cy, cx, cy - r * 0.55f, r * 0.28f),
        Line(cx, cy, cx + r * 0.42f, cy + r * 0.2f, r * 0.28f));

    static Shape Page() => Union(
        Cut(Polygon(0.34f, 0.28f, 0.56f, 0.28f, 0.66f, 0.38f, 0.66f, 0.68f, 0.34f, 0.68f),
            Union(Line(0.41f, 0.44f, 0.59f, 0.44f, 0.04f), Line(0.41f, 0.52f, 0.59f, 0.52f, 0.04f), Line(0.41f, 0.6f, 0.53f, 0.6f, 0.04f))));

    static Shape Book() => Union(
        Polygon(0.27f, 0.32f, 0.48f, 0.36f, 0.48f, 0.66f, 0.27f, 0.62f),
        Polygon(0.52f, 0.36f, 0.73f, 0.32f, 0.73f, 0.62f, 0.52f, 0.66f));

    static Shape Bulb() => Union(
        Circle(0.5f, 0.42f, 0.14f),
        RoundRect(0.44f, 0.5f, 0.12f, 0.1f, 0.02f),
        Line(0.45f, 0.65f, 0.55f, 0.65f, 0.05f));

    static Shape Circular() => Union(
        Arc(0.5f, 0.48f, 0.16f, Stroke, 20, 140), ArrowHead(0.5f, 0.48f, 0.16f, 140),
        Arc(0.5f, 0.48f, 0.16f, Stroke, 200, 320), ArrowHead(0.5f, 0.48f, 0.16f, 320));

    /// <summary>A triangular head at the clockwise end of an arc, pointing along it.</summary>
    static Shape ArrowHead(float cx, float cy, float r, float degrees)
    {
        var c = new Vector2(cx, cy);
        var at = Point(c, r, degrees);
        float a = degrees * MathF.PI / 180;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = (at - c) / r;
        var tip = at + along * 0.08f;
        var b1 = at + across * 0.08f - along * 0.02f;
        var b2 = at - across * 0.08f - along * 0.02f;
        return Polygon(tip.X, tip.Y, b1.X, b1.Y, b2.X, b2.Y);
    }

    static Shape Speaker() => Union(
        Polygon(0.3f, 0.41f, 0.39f, 0.41f, 0.5f, 0.31f, 0.5f, 0.65f, 0.39f, 0.55f, 0.3f, 0.55f),
        Arc(0.5f, 0.48f, 0.1f, 0.05f, 45, 135),
        Arc(0.5f, 0.48f, 0.18f, 0.05f, 45, 135));

    static Shape Cards() => Union(
        Cut(RoundRect(0.27f, 0.33f, 0.26f, 0.34f, 0.04f), RoundRect(0.42f, 0.26f, 0.34f, 0.44f, 0.06f)),
        RoundRect(0.45f, 0.29f, 0.28f, 0.38f, 0.05f));

    static Shape Star(float cx, float cy, float outer, float inner)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            var p = Point(new Vector2(cx, cy), i % 2 == 0 ? outer : inner, i * 36);
            pts[2 * i] = p.X;
            pts[2 * i + 1] = p.Y;
        }
        return Polygon(pts);
    }

    /// <summary>A player icon: <paramref name="count"/> game pieces on a paper tile, or one with a plus for "any number".</summary>
    static Sprite Players(int d, int count, bool any)
    {
        var p = Painter(d, TileSize, TileSize);
        p.Fill(RoundRect(0.04f, 0.06f, 0.92f, 0.9f, 0.22f), PaperShade);
        p.Fill(RoundRect(0.04f, 0.04f, 0.92f, 0.86f, 0.22f), Card);
        var colours = new[] { Ember, Teal, Moss, Mustard, Berry, Pebble };
        int cols = count <= 3 ? count : 3, rows = count <= 3 ? 1 : 2;
        float size = count == 1 ? 0.5f : count <= 3 ? 0.3f : 0.26f;
        for (int i = 0; i < count; i++)
        {
            int row = i / cols, col = i % cols;
            int inRow = row == rows - 1 ? count - row * cols : cols;
            float cx = 0.5f + (col - (inRow - 1) / 2f) * size * 0.95f;
            float cy = 0.47f + (row - (rows - 1) / 2f) * size * 1.05f;
            p.Fill(Piece(any ? cx - 0.08f : cx, cy, size), colours[i % colours.Length]);
        }
        if (any) p.Fill(Union(Line(0.66f, 0.32f, 0.66f, 0.52f, 0.08f), Line(0.56f, 0.42f, 0.76f, 0.42f, 0.08f)), Teal);
        return p.ToSprite(any ? "iconXplayer" : "icon" + count + "player");
    }

    /// <summary>A game piece: a round head on a broad body, <paramref name="size"/> tall.</summary>
    static Shape Piece(float cx, float cy, float size) => Union(
        Circle(cx, cy - size * 0.28f, size * 0.18f),
        Polygon(cx - size * 0.1f, cy - size * 0.12f, cx + size * 0.1f, cy - size * 0.12f,
                cx + size * 0.34f, cy + size * 0.4f, cx - size * 0.34f, cy + size * 0.4f));
}
