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

    /// <summary>The button's face, teal while its keyword's games are listed.</summary>
    public ImageView? face;

    public bool chosen;

    /// <summary>Shows whether this keyword's games are the ones listed now.</summary>
    public void SetChosen(bool _chosen)
    {
        if (chosen == _chosen) return;
        chosen = _chosen;
        if (face != null) face.Color = chosen ? Loca.BrennikTheme.Teal : Loca.BrennikTheme.Card;
        if (txtButton != null) txtButton.Color = chosen ? Loca.BrennikTheme.White : Loca.BrennikTheme.Teal;
    }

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
