namespace Castrovar.Game;

/// <summary>The price label of an upgrade page's confirm button: the amount ("FREE" for 0) and the currency's symbol.</summary>
public class Select_Upgrade_Confirm_Extra_Require : Behaviour
{
    /// <summary>Gold and gem symbols.</summary>
    public Sprite? assetSymbol1, assetSymbol2;
    public Image? assetObj;

    public const string Free = "FREE";

    public void SetText(int cost)
    {
        var text = GetComponentInChildren<Text>(true);
        if (text is not null) text.text = cost == 0 ? Free : NumberText.Of(cost);
    }

    public void SetAsset(int asset)
    {
        if (assetObj is not null) assetObj.sprite = asset != 0 ? assetSymbol2 : assetSymbol1;
    }
}
