using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// Base of everything that receives button presses: buttons call <see cref="OnClick"/> with a fixed id
/// ("back", "play", "Accept", ...). The default does nothing.
/// </summary>
public abstract class IClickReciever : Component, IButtonReceiver
{
    public virtual void OnClick(string _id) { }
}
