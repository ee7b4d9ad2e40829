namespace Castrovar.Game;

/// <summary>
/// The hero screen's button for the current tile: unlocks its hero for 200 gems, then selects or deselects it. At
/// most one hero is selected ("Hero" + i = 1); unlocks are stored as "Hero_Unlock_" + i = 1.
/// </summary>
public class Click_Choose_hero : Behaviour
{
    public const int UnlockPrice = 200;

    public Choose_Hero? _main;
    public Text? _text;
    /// <summary>One check mark per hero.</summary>
    public List<GameObject> correct_image = new();
    /// <summary>Offered when the gems fall short of the unlock.</summary>
    public GameObject? purchasePanel;

    // ---- run-time state ----
    [NonSerialized] public List<Choose_Hero> _choose = new();
    /// <summary>The live hero button (a button of a screen that is gone gives way to the next one).</summary>
    public static Click_Choose_hero? _instance;

    public static string SelectedKey(int hero) => "Hero" + NumberText.Of(hero);
    public static string UnlockKey(int hero) => "Hero_Unlock_" + NumberText.Of(hero);

    /// <summary>Each hero's fighter in a battle, by hero number from 1: hero 1 fights hand to hand, hero 2 shoots.</summary>
    private static readonly string[] HeroTemplates = { "Barracks/HeroMelee", "Barracks/HeroRanged" };

    /// <summary>The template of hero <paramref name="hero"/>'s fighter, or null for a number without one.</summary>
    public static string? HeroTemplate(int hero) => hero >= 1 && hero <= HeroTemplates.Length ? HeroTemplates[hero - 1] : null;

    /// <summary>The hero the battles place: the first one both unlocked and selected, or 0 for none.</summary>
    public static int SelectedHero()
    {
        for (int i = 1; i <= HeroTemplates.Length; i++)
            if (Unlocked(i) && SaveManager.GetInt(SelectedKey(i), 0) == 1) return i;
        return 0;
    }

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        _choose = Choose_Hero.Shown(this);
        Check();
    }

    private static bool Unlocked(int hero) => SaveManager.GetInt(UnlockKey(hero), 0) == 1;

    private void Caption(string key, string english)
    {
        if (_text is not null) _text.text = LocalizationManager.instance?.GetLocalizedValue(key) ?? english;
    }

    private void Marks(int shown, bool on)
    {
        for (int k = 0; k < correct_image.Count; k++)
        {
            if (correct_image[k] is null) continue;
            if (k == shown - 1) correct_image[k].SetActive(on);
            else if (on) correct_image[k].SetActive(false);
        }
    }

    /// <summary>Shows the current hero's state: selected, unlocked or still to unlock.</summary>
    public void Check()
    {
        if (_choose.Count == 0) _choose = Choose_Hero.Shown(this);
        _main = _choose.FirstOrDefault(t => t.wasChoose) ?? _main;
        if (_main is null) return;
        int i = _main.index, selected = SaveManager.GetInt(SelectedKey(i), 0);
        if (!Unlocked(i))
        {
            if (selected is 0 or 1) Caption("HeroUnlock", "Unlock by 200 gems");
        }
        else if (selected == 1)
        {
            Marks(i, true);
            Caption("HeroDeselect", "DESELECT");
        }
        else if (selected == 0)
        {
            Marks(i, false);
            Caption("HeroSelect", "SELECT");
        }
    }

    /// <summary>The button's tap: unlock (for the gems), else select or deselect the current hero.</summary>
    public void Change()
    {
        SoundTower._instance?.Click();
        if (_main is null) Check();
        if (_main is null) return;
        int i = _main.index;
        if (!Unlocked(i))
        {
            if (!Wallet.TryPay(Currency.Gems, UnlockPrice))
            {
                ShowPurchasePanel();
                return;
            }
            FreeRewardsControlSc.UpdateAssets();
            Manager._instance?.UpdateAssets();
            SaveManager.SetInt(UnlockKey(i), 1);
            Check();
            return;
        }
        _main = _choose.FirstOrDefault(t => t.wasChoose) ?? _main;
        i = _main.index;
        if (SaveManager.GetInt(SelectedKey(i), 0) == 0)
        {
            SaveManager.SetInt(SelectedKey(i), 1);
            Caption("HeroDeselect", "DESELECT");
            Marks(i, true);
            foreach (var t in _choose)
                if (t.index != i) SaveManager.SetInt(SelectedKey(t.index), 0);
        }
        else if (SaveManager.GetInt(SelectedKey(i), 0) == 1)
        {
            SaveManager.SetInt(SelectedKey(i), 0);
            Caption("HeroSelect", "SELECT");
            Marks(i, false);
        }
        if (SpawnLevel._instace) SpawnLevel._instace!.PlaceHero(); // the home castle's field shows the new choice
    }

    public void ShowPurchasePanel() => purchasePanel?.SetActive(true);

    public void HidePurchasePanel() => purchasePanel?.SetActive(false);
}
