namespace Castrovar.Game;

/// <summary>
/// One slot of the in-battle deck bar (tagged "SpecialUnitSlot"): it shows the deploy card of the unit stored in
/// its deck slot key as its last child, beside its first child "Glow", the reset highlight.
/// </summary>
public class SpecialUnitSlotInGame : Behaviour
{
    /// <summary>The deck slot key shown here, such as "SUSlot1".</summary>
    public string SpecialUnitSlotID = "";
    /// <summary>The card this slot created last.</summary>
    [NonSerialized] public GameObject? SpecialUnit;
    /// <summary>Handed to every card the slot creates.</summary>
    public bool attackMode;

    protected override void Awake() => UpdateSlot();

    protected override void OnEnable() => UpdateSlot();

    /// <summary>Refills the slot from its key: a fresh card replaces every child but "Glow".</summary>
    public void UpdateSlot()
    {
        var value = SaveManager.GetString(SpecialUnitSlotID, "");
        if (value is not ("Blocked" or "" or "Unblocked"))
        {
            SpecialUnit = null;
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i);
                if (child.name != "Glow") Destroy(child.gameObject);
            }
            var template = Resources.Load(CardTemplate(value));
            if (template == null) return;
            var card = Instantiate(template, transform.position);
            SpecialUnit = card;
            card.transform.SetParent(transform, true);
            card.transform.localScale = new Vector3(0.75f, 0.75f, 0.75f);
            var spawner = card.GetComponent<SpawnerO>();
            if (spawner is null) return;
            spawner.attackMode = attackMode;
        }
        var first = FirstSpawner(transform);
        if (first is not null) first.timer = 0;
    }

    /// <summary>The deck's slot keys that a battle's deck bar shows.</summary>
    public static IEnumerable<string> DeckSlotKeys()
    {
        for (int i = 1; i <= 6; i++) yield return "SUSlot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The template of the card a slot holding <paramref name="unit"/> shows.</summary>
    public static string CardTemplate(string unit) => "SpecialUnits/" + unit;

    /// <summary>The templates of the cards the stored deck's slots show: read with a battle's level, as it loads.</summary>
    public static IEnumerable<string> DeckCardTemplates()
    {
        foreach (var key in DeckSlotKeys())
        {
            var value = SaveManager.GetString(key, "");
            if (value is not ("Blocked" or "" or "Unblocked")) yield return CardTemplate(value);
        }
    }

    // Depth first, in child order, through active descendants.
    private static SpawnerO? FirstSpawner(Transform t)
    {
        var own = t.GetComponent<SpawnerO>();
        if (own is not null) return own;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            var found = FirstSpawner(c);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Shows the reset highlight (the first child) and hides it 3 s later.</summary>
    public void ShowReset()
    {
        if (transform.childCount == 0) return;
        transform.GetChild(0).gameObject.SetActive(true);
        Invoke(nameof(HideReset), 3f);
    }

    public void HideReset()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }
}
