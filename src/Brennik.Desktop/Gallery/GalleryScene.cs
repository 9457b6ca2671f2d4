/*
 * Builds the gallery's scene tree in code and leaves layout, drawing and input to the components
 * it attaches. Build makes the controller and its two texts first, because the section methods
 * need the controller as the receiver of their clicks and reports. Each section method returns a
 * card made by Section, and the cards are stacked in the scrolling Content object. Row, Label and
 * the other small helpers make the pieces inside the cards. Sliders and text fields also update a
 * text in their own card through event handlers. References that depend on the finished tree are
 * set last, by path.
 */
using System.Globalization;
using System.Numerics;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Desktop.Gallery;

/// <summary>
/// Every interface widget on one scrolling screen (<c>--demo</c>), for eyes and for the window smoke
/// test. Paths: "/gallery/SafeArea/Scroll View/Viewport/Content/&lt;section&gt;/…".
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// The palette shared by the sections; one-off tints are written where they are used.
    /// </summary>
    static readonly Color Page = new(242, 238, 230, 255);
    static readonly Color Ink = new(34, 34, 40, 255);
    static readonly Color Muted = new(110, 106, 100, 255);
    /// <summary>
    /// The rich text sample in TextSection spells this colour out as D66028 (214 is D6, 96 is 60,
    /// 40 is 28), because markup in a string cannot refer to the field. Change both together.
    /// </summary>
    static readonly Color Accent = new(214, 96, 40, 255);
    static readonly Color Teal = new(32, 140, 130, 255);
    static readonly Color Card = new(255, 255, 255, 255);

    /// <summary>
    /// Adds one "gallery" object to the given root. The path lookup near the end starts at that
    /// root, so it depends on the object names used in between.
    /// </summary>
    public static void Build(SceneObject root)
    {
        // The controller and the two texts are created ahead of the tree so that they can be wired
        // to each other. The same instances are placed in the header below: the controller writes
        // its reports into Status and measures Title when it starts.
        var controller = new GalleryController();
        var status = new Text { Value = "Gedrückt: –", FontSize = 34, Color = Muted, Alignment = TextAnchor.MiddleCenter };
        controller.Status = status;
        var title = new Text { Value = "Brennik <color=#F08A4B>–</color> Widget-Galerie", FontSize = 62, Style = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter };
        controller.Title = title;

        // Both anchors and the pivot lie at y = 1, so the width follows the viewport while the
        // height comes from the ContentSizeFitter and grows away from that edge. A new section
        // needs only an entry in Children, and the scrolling range grows with it.
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components =
            {
                new VerticalLayoutGroup { Padding = new Padding(40, 40, 30, 60), Spacing = 36, ChildForceExpandHeight = false },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
            Children =
            {
                TextSection(),
                ButtonSection(controller),
                ToggleSection(controller),
                SliderSection(controller),
                InputSection(controller),
                DropdownSection(controller),
                ImageSection(),
                GroupSection(controller),
                ListSection(controller),
                SpinnerSection(),
            },
        };
        // The handle object is held in a variable because it is needed twice: as the scrollbar's
        // Handle and as a child of the Scrollbar object in the tree.
        var bar = new SceneObject("Handle") { Rect = new RectLayout(), Components = { new ImageView { Color = new Color(0, 0, 0, 90), CornerRadius = 6 } } };
        var scrollbar = new Scrollbar { Handle = bar };
        var scroll = new ScrollView { Content = content, VerticalScrollbar = scrollbar };

        // The controller is attached as a component here, next to the canvas and the event system,
        // so that its Start runs with the scene. Background is a sibling of SafeArea, not a child,
        // so the page colour also covers the strips that the safe-area insets leave free.
        root.Children.Add(new SceneObject("gallery")
        {
            Rect = RectLayout.Stretch,
            Components = { new Canvas(), new EventSystem(), controller },
            Children =
            {
                new SceneObject("Background") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Page } } },
                new SceneObject("SafeArea")
                {
                    Rect = RectLayout.Stretch,
                    Components = { new SafeAreaFitter() },
                    Children =
                    {
                        new SceneObject("Header")
                        {
                            // The header height of 170 is repeated as the top inset of the Scroll
                            // View below; change both together, or the page slides under the
                            // header or leaves a gap. Inside the band the title keeps 170 - 10 -
                            // 60 = 100 units of height.
                            Rect = RectLayout.TopBand(height: 170),
                            Components = { new ImageView { Color = Ink } },
                            Children =
                            {
                                new SceneObject("Title") { Rect = RectLayout.Fill(left: 40, right: 40, top: 10, bottom: 60), Components = { title } },
                                new SceneObject("Status") { Rect = RectLayout.BottomBand(height: 60, bottom: 6), Components = { status } },
                            },
                        },
                        new SceneObject("Scroll View")
                        {
                            Rect = RectLayout.Fill(top: 170),
                            Components = { scroll },
                            Children =
                            {
                                new SceneObject("Viewport") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, new Mask() }, Children = { content } },
                                new SceneObject("Scrollbar") { Rect = RectLayout.RightBand(width: 16, right: 4, top: 8, bottom: 8), Components = { new ImageView { Color = new Color(0, 0, 0, 20), CornerRadius = 6 }, scrollbar }, Children = { bar } },
                            },
                        },
                    },
                },
            },
        });
        // The scroll view was created before its viewport object existed, so the reference is
        // filled in now. The path must match the names given above; renaming one of those objects
        // breaks this lookup.
        scroll.Viewport = root.Find("gallery/SafeArea/Scroll View/Viewport");
        // Status was created before the header; colour it for the dark band.
        status.Color = new Color(230, 226, 218, 255);
    }

    // ---------------------------------------------------------------- sections

    static SceneObject Section(string name, string heading, params SceneObject[] body)
    {
        // The card sets no height of its own: the vertical group works it out from the heading,
        // the body, the padding and the spacing. Children therefore need a preferred height, from
        // their text, their own layout group or a LayoutElement.
        var s = new SceneObject(name)
        {
            Rect = new RectLayout(),
            Components =
            {
                new ImageView { Color = Card, CornerRadius = 24 },
                new VerticalLayoutGroup { Padding = new Padding(36, 36, 28, 32), Spacing = 22, ChildForceExpandHeight = false },
            },
            Children = { new SceneObject("Heading") { Rect = new RectLayout(), Components = { new Text { Value = heading, FontSize = 46, Style = FontStyle.Bold, Color = Ink } } } },
        };
        // The heading is already the first child, so the body follows below it in argument order.
        foreach (var b in body) s.Children.Add(b);
        return s;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which Ink
    /// is not; null therefore selects Ink in the body.
    /// </summary>
    static SceneObject Label(string name, string text, float size = 38, Color? color = null, TextAnchor align = TextAnchor.UpperLeft) =>
        new(name) { Rect = new RectLayout(), Components = { new Text { Value = text, FontSize = size, Color = color ?? Ink, Alignment = align } } };

    /// <summary>
    /// Lays children side by side at a fixed preferred height and stretches them to it, so objects
    /// without a height of their own, such as buttons, still get one. It may be called without
    /// children, as ToggleSection does, and filled afterwards.
    /// </summary>
    static SceneObject Row(string name, float height, float spacing, params SceneObject[] children)
    {
        var row = new SceneObject(name)
        {
            Rect = new RectLayout(),
            Components = { new HorizontalLayoutGroup { Spacing = spacing, ChildForceExpandHeight = true }, new LayoutElement { PreferredHeight = height } },
        };
        foreach (var c in children) row.Children.Add(c);
        return row;
    }

    /// <summary>
    /// The id is what the receiver gets on a click, so with the gallery's controller it appears in
    /// the log and in the status line. The label is a child inset by 12 at the left and right,
    /// which keeps it off the rounded ends.
    /// </summary>
    static SceneObject ButtonObject(string name, string label, string id, IButtonReceiver rx, Color color, float radius = 18, bool interactable = true) => new(name)
    {
        Rect = new RectLayout(),
        Components = { new ImageView { Color = color, CornerRadius = radius }, new Button { Id = id, Receiver = rx, Interactable = interactable } },
        Children = { new SceneObject("Text") { Rect = RectLayout.Fill(left: 12, right: 12), Components = { new Text { Value = label, FontSize = 38, Style = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter } } } },
    };

    static SceneObject TextSection()
    {
        var alignRow = Row("Alignment", 70, 16,
            AlignedBox("Left", "links", TextAnchor.MiddleLeft),
            AlignedBox("Center", "mittig", TextAnchor.MiddleCenter),
            AlignedBox("Right", "rechts", TextAnchor.MiddleRight));
        // The text has no fixed size: BestFit picks one between 12 and 80 that suits the box.
        // Horizontal overflow turns wrapping off, so the sentence has to shrink instead of
        // breaking into a second line.
        var fit = new SceneObject("BestFit")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(250, 232, 214, 255), CornerRadius = 12 }, new LayoutElement { PreferredHeight = 90 } },
            Children = { new SceneObject("Text") { Rect = RectLayout.Fill(16, 8, 16, 8), Components = { new Text { Value = "Bestmögliche Größe passt sich an", BestFit = true, MinSize = 12, MaxSize = 80, HorizontalOverflow = HorizontalWrapMode.Overflow, Alignment = TextAnchor.MiddleCenter, Color = Ink } } } },
        };
        // The first label exercises accented letters, typographic quotes, the dash and the euro
        // sign, so a glyph missing from the font shows at once. The second nests bold and italic,
        // and breaks once with a br tag and once with a newline character, which makes three
        // lines.
        return Section("Texts", "Text",
            Label("Umlauts", "Grüße aus Köln: Äpfel, Öl, Übermaß, Straße – „Anführungszeichen“, ‚halbe‘, ’Apostroph’ … 12,50 € · café, naïve, façade, Øre, Łódź."),
            Label("Rich", "<b>Fett</b>, <i>kursiv</i>, <b><i>beides</i></b> und <color=#D66028>farbig</color>.<br>Zweite Zeile nach einem Umbruch.\nDritte Zeile.", 38),
            Label("English", "The quick brown fox jumps over the lazy dog — “quoted” ‘single’ 1/2 price!", 34, Muted),
            alignRow,
            fit);
    }

    /// <summary>
    /// The text fills the box except for 14 units at the left and right, so only the anchor passed
    /// in decides where it sits.
    /// </summary>
    static SceneObject AlignedBox(string name, string text, TextAnchor align) => new(name)
    {
        Rect = new RectLayout(),
        Components = { new ImageView { Color = new Color(236, 232, 224, 255), CornerRadius = 10 } },
        Children = { new SceneObject("Text") { Rect = RectLayout.Fill(left: 14, right: 14), Components = { new Text { Value = text, FontSize = 34, Color = Ink, Alignment = align } } } },
    };

    /// <summary>
    /// The Info button's radius of 55 is half the row height of 110, which gives it fully round
    /// ends; if the height changes, the radius has to follow. The third button is locked on the
    /// button itself, unlike those in GroupSection, which are locked by their parent.
    /// </summary>
    static SceneObject ButtonSection(GalleryController rx) => Section("Buttons", "Knöpfe",
        Row("Row", 110, 24,
            ButtonObject("btnPlay", "Spielen", "play", rx, Accent),
            ButtonObject("btnInfo", "Info", "info", rx, Teal, radius: 55),
            ButtonObject("btnOff", "Gesperrt", "off", rx, Muted, interactable: false)));

    static SceneObject ToggleSection(GalleryController rx)
    {
        // Without a group this switch stands alone and can be turned on or off independently of
        // the player choices.
        var sound = ToggleObject("Sound", "Ton an", null, rx, "sound", true);
        var group = new ToggleGroup();
        // The row starts empty because the group is attached to it first and the same group
        // instance is then passed to its toggles, which is what ties them together as one choice.
        var players = Row("Players", 90, 20);
        players.AddComponent(group);
        // Gives the ids players2, players3 and players4. Only n = 3 starts switched on, so the
        // group begins with a single selection.
        for (int n = 2; n <= 4; n++) players.Children.Add(ToggleObject("p" + n, n + " Spieler", group, rx, "players" + n, n == 3));
        return Section("Toggles", "Schalter und Auswahl", Row("SoundRow", 90, 0, sound), players);
    }

    /// <summary>
    /// The group does double duty: it joins the toggle to its neighbours and also selects the look,
    /// round for one of several choices and square for a lone switch.
    /// </summary>
    static SceneObject ToggleObject(string name, string label, ToggleGroup? group, IButtonReceiver rx, string id, bool on)
    {
        // The 70-unit box less 12 on each side leaves a mark of 46 units. A radius of 22 is close
        // to half of that, so the mark looks round inside the round box (radius 35, half of 70); a
        // lone switch gets 6 and 12 instead.
        var check = new SceneObject("Checkmark") { Rect = RectLayout.Fill(12, 12, 12, 12), Components = { new ImageView { Color = Teal, CornerRadius = group != null ? 22 : 6 } } };
        var toggle = new Toggle { Checkmark = check, Group = group, Receiver = rx, Id = id, IsOn = on, TargetGraphic = null };
        // The image on the outer object has alpha 0 and so shows nothing; the visible parts are
        // the box and the label. The label starts at 90, which is the box width of 70 plus a gap
        // of 20.
        return new SceneObject(name)
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, toggle },
            Children =
            {
                new SceneObject("Box") { Rect = RectLayout.At(0, 0.5f, 70, 70, x: 0), Components = { new ImageView { Color = new Color(220, 214, 204, 255), CornerRadius = group != null ? 35 : 12 } }, Children = { check } },
                new SceneObject("Label") { Rect = RectLayout.Fill(left: 90), Components = { new Text { Value = label, FontSize = 38, Color = Ink, Alignment = TextAnchor.MiddleLeft } } },
            },
        };
    }

    static SceneObject SliderSection(GalleryController rx)
    {
        var fill = new SceneObject("Fill") { Rect = new RectLayout(), Components = { new ImageView { Color = Accent, CornerRadius = 12 } } };
        // The offsets make the handle 56 wide and let it stand out 14 above and below its anchors.
        // With anchors spanning the 28-unit track that is 28 + 14 + 14 = 56 high, so the radius of
        // 28 draws a circle.
        var handle = new SceneObject("Handle") { Rect = new RectLayout { OffsetMin = new Vector2(-28, -14), OffsetMax = new Vector2(28, 14) }, Components = { new ImageView { Color = Ink, CornerRadius = 28 } } };
        var value = new Text { Value = "Lautstärke: 60 %", FontSize = 36, Color = Muted };
        var slider = new Slider { MinValue = 0, MaxValue = 100, WholeNumbers = true, FillRect = fill, HandleRect = handle };
        // The starting value is set without raising ValueChanged, so the caption above has to
        // state the same 60 by hand.
        slider.SetValueWithoutNotify(60);
        // From here on the caption follows the slider. WholeNumbers keeps decimals out, so a value
        // of 75 reads "Lautstärke: 75 %".
        slider.ValueChanged += v => value.Value = "Lautstärke: " + v.ToString(CultureInfo.InvariantCulture) + " %";
        var track = new SceneObject("Slider")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(226, 220, 210, 255), CornerRadius = 12 }, slider, new LayoutElement { PreferredHeight = 28 } },
            Children = { new SceneObject("Fill Area") { Rect = RectLayout.Stretch, Children = { fill } }, handle },
        };
        // The handle hangs below the slider itself, so its anchors follow the value.
        handle.SetParent(track);
        // The handle reaches 14 units above the track, more than half of the card's spacing of 22.
        // The empty spacer adds 8 and one more spacing, so the heading keeps 22 + 8 + 22 - 14 = 38
        // units of clearance instead of 8.
        return Section("Sliders", "Schieberegler", new SceneObject("Spacer") { Rect = new RectLayout(), Components = { new LayoutElement { PreferredHeight = 8 } } }, track, new SceneObject("Value") { Rect = new RectLayout(), Components = { value } });
    }

    static SceneObject InputSection(GalleryController rx)
    {
        // Overflow keeps the entry on one line; the Mask beside this text in the tree below clips
        // what runs past the field.
        var text = new Text { FontSize = 40, Color = Ink, Alignment = TextAnchor.MiddleLeft, HorizontalOverflow = HorizontalWrapMode.Overflow };
        var field = new InputField { TextComponent = text, CharacterLimit = 40 };
        var echo = new Text { Value = "Eingabe: –", FontSize = 34, Color = Muted };
        // The two events go to different places: every change is echoed in the card itself, while
        // the end of editing is reported in the header's status line.
        field.ValueChanged += v => echo.Value = "Eingabe: " + v;
        field.EndEdit += v => rx.Report("Fertig: " + v);
        // The hint uses the same side insets of 24, font size and alignment as the typed text, so
        // both start at the same spot.
        var placeholder = new SceneObject("Placeholder") { Rect = RectLayout.Fill(left: 24, right: 24), Components = { new Text { Value = "Suchen …", FontSize = 40, Style = FontStyle.Italic, Color = new Color(150, 146, 140, 255), Alignment = TextAnchor.MiddleLeft } } };
        field.Placeholder = placeholder;
        var box = new SceneObject("InputField")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(248, 246, 242, 255), CornerRadius = 14 }, field, new LayoutElement { PreferredHeight = 100 } },
            Children =
            {
                new SceneObject("Border") { Rect = RectLayout.BottomBand(height: 4), Components = { new ImageView { Color = Teal } } },
                placeholder,
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 24, right: 24), Components = { text, new Mask() } },
            },
        };
        return Section("Inputs", "Eingabefeld", box, new SceneObject("Echo") { Rect = new RectLayout(), Components = { echo } });
    }

    static SceneObject DropdownSection(GalleryController rx)
    {
        // The caption gets no value here because it is handed to the dropdown as its CaptionText.
        // It stops 90 units from the right, clear of the 80-unit band that holds the arrow.
        var caption = new Text { FontSize = 40, Color = Ink, Alignment = TextAnchor.MiddleLeft };
        var dd = new Dropdown { CaptionText = caption, Options = { "Deutsch", "English", "Français", "Italiano", "Nederlands", "Polski", "Čeština", "Español", "Dansk" } };
        // The event passes an index into Options, not the text; index 1 gives "Sprache: English".
        dd.ValueChanged += v => rx.Report("Sprache: " + dd.Options[v]);
        return Section("Dropdowns", "Auswahlliste", new SceneObject("Dropdown")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(248, 246, 242, 255), CornerRadius = 14 }, dd, new LayoutElement { PreferredHeight = 100 } },
            Children =
            {
                new SceneObject("Label") { Rect = RectLayout.Fill(left: 24, right: 90), Components = { caption } },
                new SceneObject("Arrow") { Rect = RectLayout.RightBand(width: 80), Components = { new Arrow { Color = Muted } } },
            },
        });
    }

    static SceneObject ImageSection()
    {
        // One generated picture serves the whole section. Effects such as grey or a partial fill
        // are set on the ImageView that shows it, so they do not spill over to the other views.
        var gradient = new Sprite(Texture.Generate(320, 200, (x, y) =>
        {
            // Dividing by 319 and 199, the last column and row, makes both values run from 0 to
            // exactly 1.
            float t = x / 319f, u = y / 199f;
            // Integer division groups the pixels into 40 x 40 cells, and the parity of the sum
            // alternates them like a chessboard: pixel (39, 0) gives 0 and is a stripe, pixel (40,
            // 0) gives 1 and is not.
            bool stripe = ((x / 40) + (y / 40)) % 2 == 0;
            // Red runs from 60 to 240 across and green from 210 to 90 down the rows, so the casts
            // stay within a byte.
            byte r = (byte)(60 + 180 * t), g = (byte)(90 + 120 * (1 - u)), b = (byte)(stripe ? 200 : 120);
            return new Color(r, g, b, (byte)255);
        })) { Name = "gradient" };
        // Wraps the shared picture in a tinted plate and lets the caller adjust the view first.
        // The plate shows as a margin, and wider where PreserveAspect keeps the 320 x 200 picture
        // from filling its cell.
        SceneObject Pic(string name, Action<ImageView> setup)
        {
            var img = new ImageView { Sprite = gradient };
            setup(img);
            return new SceneObject(name)
            {
                Rect = new RectLayout(),
                Components = { new ImageView { Color = new Color(236, 232, 224, 255), CornerRadius = 10 } },
                Children = { new SceneObject("Picture") { Rect = RectLayout.Fill(8, 8, 8, 8), Components = { img } } },
            };
        }
        // The fill of 0.65 is quoted as 65 % in the FillText label at the end of this section, as
        // are the 0.4 and 0.7 of the two circles; that text is fixed, so keep it in step.
        var bar = new SceneObject("Progress")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(226, 220, 210, 255), CornerRadius = 8 }, new LayoutElement { PreferredHeight = 36 } },
            Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Teal, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0.65f } } } },
        };
        // A framed tile whose 12-pixel frame stays sharp at any size (nine-slice).
        var framed = new Sprite(Texture.Generate(48, 48, (x, y) =>
        {
            // Distance to the nearest side: 0 on the outermost pixels, rising to 23 in the middle.
            int edge = Math.Min(Math.Min(x, 47 - x), Math.Min(y, 47 - y));
            // How far the pixel lies beyond the centre of its corner's arc, and 0 along the
            // straight sides. The arc centres sit at 6 and 41, mirrored in the 48-pixel tile.
            int cx = Math.Max(0, Math.Max(6 - x, x - 41)), cy = Math.Max(0, Math.Max(6 - y, y - 41));
            // Cuts the corners to a radius of 6, before the frame colours are chosen. Pixel (0, 0)
            // gives 36 + 36 = 72 and turns transparent, (2, 2) gives 16 + 16 = 32 and stays, and
            // (0, 6) gives exactly 36 and stays too.
            if (cx * cx + cy * cy > 36) return new Color(0, 0, 0, 0);
            // Two rings of 6 pixels make up the 12-pixel frame. Border must match that width, or
            // the slices would cut through the frame or take in part of the middle.
            return edge < 6 ? Teal : edge < 12 ? new Color(180, 220, 214, 255) : new Color(250, 248, 244, 255);
        })) { Border = new Vector4(12, 12, 12, 12), Name = "frame" };
        // The same sprite is shown sliced and plainly stretched, so the difference in the frame
        // can be seen side by side. Flexible widths of 3 and 1 share the spare width three to one.
        var slicedRow = Row("Sliced", 120, 20,
            new SceneObject("Wide") { Rect = new RectLayout(), Components = { new ImageView { Sprite = framed, Sliced = true }, new LayoutElement { FlexibleWidth = 3 } },
                Children = { Label("Text", "Neun Teile: der Rahmen bleibt scharf", 32, Ink, TextAnchor.MiddleCenter) } },
            new SceneObject("Stretched") { Rect = new RectLayout(), Components = { new ImageView { Sprite = framed }, new LayoutElement { FlexibleWidth = 1 } } });
        // Label gives its object a plain rect, and Wide has no layout group to size it, so the
        // rect is replaced to make the text fill the tile. The names must match those above, or
        // the lookup yields null and fails here.
        slicedRow.FindChild("Wide")!.FindChild("Text")!.Rect = RectLayout.Stretch;
        // The preferred width equals the height of the row it goes into, 120, and a flexible width
        // of 0 stops it from growing, so the circle's cell stays square. The picture next to it
        // gets 190 because a 320 x 200 image at that width is about 119 high and just fits.
        var pie = new SceneObject("Radial") { Rect = new RectLayout(), Components = { new ImageView { Color = Accent, Filled = true, FillMethod = FillMethod.Radial360, FillAmount = 0.4f }, new LayoutElement { PreferredWidth = 120, FlexibleWidth = 0 } } };
        return Section("Images", "Bilder",
            Row("Pictures", 220, 20,
                Pic("Stretched", _ => { }),
                Pic("Aspect", i => i.PreserveAspect = true),
                Pic("Grey", i => { i.PreserveAspect = true; i.Saturation = 0; })),
            bar,
            slicedRow,
            Row("Fills", 120, 20, pie,
                new SceneObject("RadialPicture") { Rect = new RectLayout(), Components = { new ImageView { Sprite = gradient, Filled = true, FillMethod = FillMethod.Radial360, FillAmount = 0.7f, PreserveAspect = true }, new LayoutElement { PreferredWidth = 190, FlexibleWidth = 0 } } },
                Label("FillText", "65 %, Kreis 40 %, Bild 70 %", 32, Muted, TextAnchor.MiddleLeft)));
    }

    static SceneObject GroupSection(GalleryController rx)
    {
        var panel = Row("Faded", 110, 24,
            ButtonObject("btnA", "Halb", "faded", rx, Accent),
            ButtonObject("btnB", "Durchsichtig", "faded2", rx, Teal));
        // The group sits on the row and acts on both buttons, which are themselves created as
        // interactable; fading and locking thus come from this one place. The heading below quotes
        // the 45 %.
        panel.AddComponent(new WidgetGroup { Alpha = 0.45f, Interactable = false });
        return Section("Groups", "Gruppe: Deckkraft 45 %, gesperrt", panel);
    }

    static SceneObject ListSection(GalleryController rx)
    {
        // Anchored like the page's own Content: the width comes from the list and the height from
        // the fitter. With three columns, for example, 30 tiles need 10 x 150 + 9 x 18 + 2 x 12 =
        // 1686 units, far more than the list's 520, so there is something to scroll.
        var content = new SceneObject("Tiles")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new GridLayoutGroup { CellSize = new Vector2(280, 150), Spacing = new Vector2(18, 18), Padding = new Padding(12), ChildAlignment = TextAnchor.UpperCenter }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        for (int i = 1; i <= 30; i++)
        {
            // The colours repeat every three tiles: 1 is teal, 2 blue, 3 accent, 4 teal again.
            var color = (i % 3) switch { 0 => Accent, 1 => Teal, _ => new Color(90, 96, 160, 255) };
            content.Children.Add(new SceneObject("Tile " + i)
            {
                Rect = new RectLayout(),
                Components = { new ImageView { Color = color, CornerRadius = 16 }, new Button { Id = "tile" + i, Receiver = rx } },
                Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { new Text { Value = "Spiel " + i, FontSize = 40, Style = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter } } } },
            });
        }
        // A scroll view nested in the scrolling page. It has no separate viewport object: the list
        // itself carries the mask and holds the tiles directly. The preferred height fixes the
        // visible window, which would otherwise not be limited to a part of the tiles.
        var list = new SceneObject("List")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = new Color(236, 232, 224, 255), CornerRadius = 12 }, new Mask(), new ScrollView { Content = content }, new LayoutElement { PreferredHeight = 520 } },
            Children = { content },
        };
        return Section("Lists", "Liste mit Maske (ziehen oder Mausrad)", list);
    }

    /// <summary>
    /// The spinner's cell is held at 120 x 120 by the row height and a width that may not grow,
    /// which leaves the remaining width to the label.
    /// </summary>
    static SceneObject SpinnerSection() => Section("Spinners", "Beschäftigt",
        Row("Row", 120, 30,
            new SceneObject("Spinner") { Rect = new RectLayout(), Components = { new Spinner { Color = Accent }, new LayoutElement { PreferredWidth = 120, FlexibleWidth = 0 } } },
            Label("Wait", "Bitte warten …", 38, Muted, TextAnchor.MiddleLeft)));
}
