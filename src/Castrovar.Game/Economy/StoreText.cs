namespace Castrovar.Game;

/// <summary>The caption of a tab button: the localisation key of the tab's word, in the order of <see cref="Words"/>; any other word keeps the text.</summary>
public partial class StoreText : Behaviour
{
    public static readonly string[] Words = { "Core", "Daily", "Attack", "Defense", "Buy", "Sell", "Gold", "Gems", "Boosters" };

    public string[] keys = Array.Empty<string>();

    protected override void Start()
    {
        int i = Array.IndexOf(Words, StoreTabWord.Of(this));
        var localized = GetComponent<LocalizationText>();
        if (i < 0 || i >= keys.Length || localized is null) return;
        localized.key = keys[i];
        localized.text ??= GetComponent<Text>();
        localized.GetText();
    }
}
