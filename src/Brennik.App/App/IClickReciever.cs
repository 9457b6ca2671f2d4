using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// Base of everything that receives button presses: buttons call <see cref="OnClick"/> with a fixed id
/// ("back", "play", "Accept", ...). The default does nothing.
/// </summary>
public abstract class IClickReciever : Component
{
    public virtual void OnClick(string _id) { }
}
