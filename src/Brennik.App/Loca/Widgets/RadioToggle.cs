/*
 * Keeps an on/off state and shows it as a picture, a text colour or both. Start stores the normal
 * look and applies the initial state; each click flips the state, redraws it and reports it to the
 * receiver.
 */
using Brennik.App.App;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Loca;

/// <summary>A button that flips between selected and not, reporting <see cref="id"/> + "1" or "0".</summary>
public sealed class RadioToggle : Component, IButtonReceiver
{
    public string id = "";
    public IClickReciever? clickReciever;
    public bool selected = true;
    public bool changeSprite = true;
    public Sprite? spriteSelected;
    public bool changeTextColor;
    public Color textColorSelected = Color.White;

    [Transient] public Sprite? spriteNormal;
    [Transient] public Color textColorNormal = Color.White;
    [Transient] public Text? textComponent;

    protected override void Start()
    {
        // Read whatever the flags say, and before ShowState, which may overwrite the picture and
        // colour; read afterwards, the selected look would pass for the normal one.
        spriteNormal = Object.GetComponent<ImageView>()?.Sprite;
        textComponent = Object.GetComponentInChildren<Text>(includeInactive: true);
        if (textComponent != null) textColorNormal = textComponent.Color;
        ShowState();
    }

    [Bindable]
    public void OnClick()
    {
        selected = !selected;
        ShowState();
        // Reports the new state: with id "sound" and selected at first true, the first click sends
        // "sound0".
        clickReciever?.OnClick(id + (selected ? "1" : "0"));
    }

    void IButtonReceiver.OnClick(string _) => OnClick();

    void ShowState()
    {
        if (changeSprite && spriteSelected != null && Object.GetComponent<ImageView>() is { } image)
            image.Sprite = selected ? spriteSelected : spriteNormal;
        if (changeTextColor && textComponent != null)
            textComponent.Color = selected ? textColorSelected : textColorNormal;
    }
}
