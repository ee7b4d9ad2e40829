namespace Castrovar.Game;

/// <summary>
/// A timed offer's content labels: from the record "SpecialOffer" + <see cref="CloudOfferID"/> ("name:value" pairs
/// joined by ","), the active labels "TextGolem", "TextFireRain" and "TextGem" under this object show the values of
/// "Golem", "FireRain" and "Gem". Without a record the labels keep their texts.
/// </summary>
public class CloudOffer : Behaviour
{
    public int CloudOfferID;

    private static readonly (string Label, string Name)[] s_labels = { ("TextGolem", "Golem"), ("TextFireRain", "FireRain"), ("TextGem", "Gem") };

    protected override void Start()
    {
        var record = SaveManager.GetString(SpecialOfferListing.ContentKey + NumberText.Of(CloudOfferID), "");
        if (record.Length == 0) return;
        var pairs = record.Split(',');
        foreach (var text in GetComponentsInChildren<Text>())
        {
            foreach (var (labelName, name) in s_labels)
            {
                if (text.gameObject.name != labelName) continue;
                foreach (var pair in pairs)
                {
                    int colon = pair.IndexOf(':');
                    if (colon > 0 && pair[..colon].Trim() == name) text.text = pair[(colon + 1)..].Trim();
                }
            }
        }
    }
}
