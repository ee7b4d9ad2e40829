namespace Castrovar.Game;

/// <summary>One revealed card of a booster or a chest: its picture on the child "Card", the unit's name on its first rich-text label.</summary>
public class Booster_Card : Behaviour
{
    public const string TitleKeyPrefix = "UpgradeTitleTroop";

    /// <summary>The unit id.</summary>
    public string namec = "";
    public Sprite? image;

    public void SetCard()
    {
        foreach (var child in transform.children)
            if (child.gameObject.name == "Card" && child.GetComponent<Image>() is { } picture) picture.sprite = image;
        var title = GetComponentInChildren<LocalizationTextPro>(true);
        if (title is null) return;
        title.key = TitleKeyPrefix + namec;
        title.text ??= title.GetComponent<Text>();
        // a unit without a localised title shows its id, never the card revealed before it
        if (title.text is not null) title.text.text = namec;
        title.GetText();
    }
}
