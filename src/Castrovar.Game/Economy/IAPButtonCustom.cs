namespace Castrovar.Game;

/// <summary>A shop button for a free reward paid by watching a video; when no video can be shown, its notice says so.</summary>
public partial class IAPButtonCustom : Behaviour
{
    public const string NoVideoKey = "ShopNoVideo";

    /// <summary>The label that tells the player when no video is available.</summary>
    public Text? notice;

    public void GetFreeCoin() => Answer(IAPManager.GetFreeCoin());

    public void GetFreeGem() => Answer(IAPManager.GetFreeGem());

    private void Answer(bool shown)
    {
        SoundTower._instance?.Click();
        if (notice is null || notice.IsDestroyed) return;
        notice.text = shown ? "" : LocalizationManager.instance?.GetLocalizedValue(NoVideoKey) ?? "No video is available.";
    }
}
