using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// One sub-screen of the tutorial player, bound to a <see cref="TutorialState"/>: its title lines, the
/// player-count icon, and the elements that fade when the player cross-fades to or from it (images whose
/// object name contains "ic_button", and every text; backgrounds stay as they are).
/// </summary>
public sealed class TutorialScreen : Component
{
    /// <summary>One fading element: an image or a text with the opacity it had when collected.</summary>
    public sealed class Element
    {
        public ImageView? image;
        public Text? text;
        public float alphaStd;
    }

    public ImageView? numPlayerSprite;
    public Text? titleText;
    public Text? titleText2;
    public Text? textGameSize;
    public TutorialState state = TutorialState.undef;

    /// <summary>Not clickable while the last step is current.</summary>
    public Button? toDisableIfLastStep;

    /// <summary>Switches from or to this sub-screen go through the black overlay instead of the cross-fade.</summary>
    public bool fadeWithOverlay;

    [Transient] public List<Element> elements = new();
    [Transient] public bool initialized;

    /// <summary>The name part that marks an image as a fading element.</summary>
    public const string FadingImageMark = "ic_button";

    protected override void Start() => Init();

    /// <summary>Collects the fading elements once, inactive ones included.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        elements = new List<Element>();
        foreach (var image in Object.GetComponentsInChildren<ImageView>(includeInactive: true))
        {
            if (!image.Object.Name.Contains(FadingImageMark, StringComparison.Ordinal)) continue;
            elements.Add(new Element { image = image, alphaStd = image.Color.A / 255f });
            image.Object.SetActive(true);
        }
        foreach (var text in Object.GetComponentsInChildren<Text>(includeInactive: true))
            elements.Add(new Element { text = text, alphaStd = text.Color.A / 255f });
    }

    /// <summary>Shows or hides the sub-screen; a shown one disables its last-step button on the last step.</summary>
    public void Show(bool _show)
    {
        Init();
        if (_show && toDisableIfLastStep != null) toDisableIfLastStep.Interactable = !Tutorial.IsLastStep();
        // A sub-screen left by a cross-fade keeps its elements at full opacity for the next time it shows.
        if (!_show) SetElementsAlpha(1f);
        Object.SetActive(_show);
    }

    /// <summary>The one-line title, for sub-screens that have no second title line.</summary>
    public void SetData(string _chapter, Sprite? _numPlayerSprite)
    {
        if (titleText != null && titleText2 == null) titleText.Value = _chapter;
        SetSprite(_numPlayerSprite);
    }

    /// <summary>The two-line title (chapter, step), for sub-screens that have both lines.</summary>
    public void SetData(string _chapter, string _subChapter, Sprite? _numPlayerSprite)
    {
        if (titleText != null && titleText2 != null)
        {
            titleText.Value = _chapter;
            titleText2.Value = _subChapter;
        }
        SetSprite(_numPlayerSprite);
    }

    public void SetSprite(Sprite? _numPlayerSprite)
    {
        if (numPlayerSprite == null) return;
        numPlayerSprite.Enabled = _numPlayerSprite != null;
        if (_numPlayerSprite != null) numPlayerSprite.Sprite = _numPlayerSprite;
    }

    /// <summary>Scales every element's own opacity by <paramref name="_alpha"/>; colours stay.</summary>
    public void SetElementsAlpha(float _alpha)
    {
        Init();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            byte a = (byte)MathF.Round(Math.Clamp(e.alphaStd * _alpha, 0f, 1f) * 255f);
            if (e.image != null) { var c = e.image.Color; if (c.A != a) e.image.Color = new Raylib_cs.Color(c.R, c.G, c.B, a); }
            if (e.text != null) { var c = e.text.Color; if (c.A != a) e.text.Color = new Raylib_cs.Color(c.R, c.G, c.B, a); }
        }
    }
}
