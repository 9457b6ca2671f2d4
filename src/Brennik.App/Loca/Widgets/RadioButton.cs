/*
 * Switches one button of a group between its normal and selected look. Start stores the normal
 * look and registers the button with its group; the group's OnClick then calls SetSelected on each
 * registered button, true for the clicked one and false for the others. The button handles no
 * click itself and does not remember whether it is selected.
 */
using System.Numerics;
using Brennik.Engine.Animation;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Loca;

/// <summary>
/// One button of a <see cref="RadionButtonGroup"/>. When selected it can show another picture, another
/// colour of its first text, another scale and set the animator's bool "selected", each as its flags say.
/// </summary>
public sealed class RadioButton : Component
{
    public int index;
    public RadionButtonGroup? group;
    public bool changeSprite = true;
    public Sprite? spriteSelected;
    public bool changeTextColor;
    public Color textColorSelected = Color.White;
    public bool changeScaling;
    public Vector3 scalingSelected = Vector3.One;
    public bool useAnimator;

    [Transient] public Sprite? spriteNormal;
    [Transient] public Color textColorNormal = Color.White;
    [Transient] public Text? textComponent;
    [Transient] public Vector3 scalingNormal = Vector3.One;
    [Transient] public Animator? animator;

    protected override void Start()
    {
        // The normal look is read only for flags already set here. A flag turned on later would
        // bring back the field's default, such as a null sprite or white text.
        if (changeSprite) spriteNormal = Object.GetComponent<ImageView>()?.Sprite;
        if (changeTextColor)
        {
            textComponent = Object.GetComponentInChildren<Text>(includeInactive: true);
            if (textComponent != null) textColorNormal = textComponent.Color;
        }
        if (changeScaling) scalingNormal = Object.LocalScale;
        // Until this has run, the group does not know the button, and a click on its object counts
        // as unmatched.
        group?.AddButton(this, index);
        if (useAnimator) animator = Object.GetComponent<Animator>();
    }

    public void SetSelected(bool _selected)
    {
        // Without a selected sprite the picture stays untouched in both states.
        if (changeSprite && spriteSelected != null && Object.GetComponent<ImageView>() is { } image)
            image.Sprite = _selected ? spriteSelected : spriteNormal;
        if (changeTextColor && textComponent != null)
            textComponent.Color = _selected ? textColorSelected : textColorNormal;
        if (changeScaling)
            Object.LocalScale = _selected ? scalingSelected : scalingNormal;
        if (useAnimator) animator?.SetBool("selected", _selected);
    }
}
