using Brennik.App.App;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>
/// Opens the web address that the app text <see cref="locaLinkID"/> holds in the current language. A key
/// the table lacks is never opened (its text is the missing-key marker, not an address).
/// </summary>
public sealed class LocaLinkButton : Component, IButtonReceiver
{
    public string locaLinkID = "";
    public bool clickableIOS = true;
    public bool clickableAndroid = true;

    [Bindable]
    public void OnClick()
    {
        if (!clickableAndroid) return;
        string address = LocaManager.GetString(locaLinkID, out bool found);
        if (!found)
        {
            Log.Warning("LocaLinkButton: no address for " + locaLinkID);
            return;
        }
        AppPlatform.OpenAddress(address);
    }

    void IButtonReceiver.OnClick(string id) => OnClick();
}
