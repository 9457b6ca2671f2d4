using Brennik.Engine.Logging;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>A button of the keyword cloud; a press lists the games tagged with its keyword.</summary>
public sealed class KeywordItem : Engine.Scene.Component, IButtonReceiver
{
    public const string ClickId = "keyword";

    public SearchAll? searchAll;
    public string Keyword = "";
    public Text? txtButton;

    public void Init(string s)
    {
        Keyword = s;
        if (txtButton != null) txtButton.Value = s;
    }

    public void OnClickKeyword()
    {
        Log.Info("OnClickKeyword()");
        (searchAll ?? SearchAll.instance)?.ShowItemsKeyword(Keyword);
    }

    public void OnClick(string id)
    {
        if (id == ClickId) OnClickKeyword();
    }
}
