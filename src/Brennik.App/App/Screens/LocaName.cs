using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>One entry of the language list: the locale code, the language's own name and its button.</summary>
public sealed class LocaName : Component
{
    public string locaID = "";
    public string locaName = "";
    public Button? button;
}
