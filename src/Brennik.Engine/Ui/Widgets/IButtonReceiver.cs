namespace Brennik.Engine.Ui;

/// <summary>
/// Receives a button's press with the button's fixed id ("back", "play"). Screens and tools implement
/// it (the app's click-receiver base does); a <see cref="Button"/> calls its <see cref="Button.Receiver"/>.
/// </summary>
public interface IButtonReceiver
{
    void OnClick(string id);
}
