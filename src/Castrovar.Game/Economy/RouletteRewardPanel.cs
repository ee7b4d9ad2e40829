namespace Castrovar.Game;

/// <summary>
/// The roulette's reward panel. When shown, under its first child c: c's child 0 shows the reward's background;
/// the three-in-one reward 5 fills the three labels of c.1 (boosters and gems), every other reward the one label
/// under c.2.
/// </summary>
public class RouletteRewardPanel : Behaviour
{
    public Sprite[] imgRewardBackArr = Array.Empty<Sprite>();
    /// <summary>The reward drawn, 0 to 5 (set by the hub before the panel shows).</summary>
    public int type;

    protected override void OnEnable()
    {
        if (transform.childCount == 0) return;
        var c = transform.GetChild(0);
        int back = IAPManager.GetRewardBackground(type);
        if (c.childCount > 0 && back < imgRewardBackArr.Length && c.GetChild(0).GetComponent<Image>() is { } img)
            img.sprite = imgRewardBackArr[back];
        var amounts = IAPManager.GetRewardCant(type);
        if (amounts is null || c.childCount < 3) return;
        var several = c.GetChild(1);
        var single = c.GetChild(2);
        if (type == 5)
        {
            for (int i = 0; i < 3 && i < several.childCount; i++)
                SetText(several.GetChild(i), "x" + NumberText.Of(amounts[2 - i]));
            several.gameObject.SetActive(true);
            single.gameObject.SetActive(false);
        }
        else
        {
            SetText(single, "x" + NumberText.Of(amounts[0]));
            single.gameObject.SetActive(true);
            several.gameObject.SetActive(false);
        }
    }

    private static void SetText(Transform t, string text)
    {
        var label = t.GetComponent<Text>() ?? t.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = text;
    }
}
