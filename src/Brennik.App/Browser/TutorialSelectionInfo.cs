using Brennik.Engine.Scene;

namespace Brennik.App.Browser;

/// <summary>
/// The registry of the visible game tiles (on "DATAPOOL"): one registered tile per package, the first
/// one added, which the "my games" row and the search copy the icon from and refresh.
/// </summary>
public sealed class TutorialSelectionInfo : Component
{
    public const string ObjectName = "DATAPOOL";

    public List<TutorialSelectionButton?>? listAllTButtons;

    public void Add(TutorialSelectionButton _button)
    {
        listAllTButtons ??= new List<TutorialSelectionButton?>();
        if (FindButtonFromPackageID(_button.id) == null) listAllTButtons.Add(_button);
    }

    public void Reset() => listAllTButtons = new List<TutorialSelectionButton?>();

    public void RefreshButtons()
    {
        if (listAllTButtons == null) return;
        foreach (var button in listAllTButtons) button?.UpdateData(null, null);
    }

    public TutorialSelectionButton? FindButtonFromPackageID(string _id)
    {
        if (listAllTButtons == null) return null;
        foreach (var button in listAllTButtons)
            if (button != null && !button.IsDestroyed && button.id == _id) return button;
        return null;
    }
}
