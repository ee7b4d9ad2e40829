namespace Castrovar.Game;

/// <summary>
/// A small card-count tile used outside the deck screen: the unit's picture (grey while locked), its card count
/// with an empty or full count badge, and its title; a tap opens the unit's upgrade page unless it is locked.
/// </summary>
public class Card_Slot : Behaviour
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public const float GlowSeconds = 5f;

    public string nameUnit = "";
    public string UpgradePage = "";
    public Sprite? available;
    public bool blocked;
    /// <summary>Count object: child 1 is its badge image, a text label lies inside.</summary>
    public GameObject? cant;
    public Sprite? Cant0, Cant;
    public Text? nameUnitTextO;

    protected override void OnEnable() => checkAvailable();

    public void checkAvailable()
    {
        int count = DeckKeys.Cards(nameUnit);
        blocked = DeckKeys.Enable(nameUnit) <= 0;
        if (GetComponent<Image>() is { } image)
        {
            if (available is not null) image.sprite = available;
            image.color = blocked ? Grey : Color.white;
        }
        if (cant is not null)
        {
            if (cant.transform.childCount > 1 && cant.transform.GetChild(1).GetComponent<Image>() is { } badge)
                badge.sprite = count < 1 ? Cant0 : Cant;
            if (cant.GetComponentInChildren<Text>(true) is { } label) label.text = NumberText.Of(count);
        }
        if (nameUnitTextO?.GetComponent<LocalizationText>() is { } title)
        {
            title.key = "UpgradeTitleTroop" + nameUnit;
            title.GetText();
        }
    }

    public void Set_Unit()
    {
        if (!blocked) FindObjectOfType<Menu_Manager>()?.ShowUpgradeSpecialUnits(UpgradePage, gameObject);
    }

    /// <summary>Lights the count's glow for a few seconds.</summary>
    public void GlowCant()
    {
        var glow = cant?.GetComponentInChildren<Blur_Effect>(true);
        if (glow is null) return;
        glow.gameObject.SetActive(true);
        CancelInvoke(nameof(StopGlowCant));
        Invoke(nameof(StopGlowCant), GlowSeconds);
    }

    public void StopGlowCant() => cant?.GetComponentInChildren<Blur_Effect>(true)?.gameObject.SetActive(false);
}
