namespace Castrovar.Game;

/// <summary>
/// One castle part's block of the castle upgrade panel: locked (dimmed) until the home castle's level reaches
/// <see cref="waveUnlock"/>, then its "More" shows what the next level adds ("+N") and its "Buy" raises the part at
/// once for gold.
/// </summary>
public class UnlockBtn : Behaviour
{
    public new string name = "";
    public int waveUnlock = 1;
    public string upgradesMaxKey = "UpgradesMax";
    public GameObject? paneUpgradeO;
    public Sprite? coinImage;
    public Image? imgCoin;
    public bool unlock;
    public Color lerpedColor = Color.white;
    public Image? bg;
    public bool animColor;
    public Button? moreBtn, buyBtn;
    public Text? price;
    public Text? level;
    public Sprite? maxUpdateImg;

    public const float HighlightSeconds = 20f;
    private static readonly Color Highlight = new(1f, 1f, 115f / 255f, 1f);

    protected override void Awake()
    {
        bg ??= GetComponent<Image>();
        price ??= transform.Find("Buy/Text")?.GetComponent<Text>();
        imgCoin ??= transform.Find("Buy")?.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        FindButtons();
        InvokeRepeating(nameof(ShowText), 0f, 1f);
        CheckUnlock(false);
        CheckMaxUpdate();
        InvokeRepeating(nameof(CheckCoinsToUpgrade), 1f, 1f);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(CheckCoinsToUpgrade));
        CancelInvoke(nameof(ShowText));
    }

    protected override void Update()
    {
        if (!animColor || bg is null) return;
        lerpedColor = Color.Lerp(Color.white, Highlight, Mathf.PingPong(Time.time, 1f));
        bg.color = lerpedColor;
    }

    private void FindButtons()
    {
        if (moreBtn is null) moreBtn = transform.Find("More")?.GetComponent<Button>();
        if (buyBtn is null) buyBtn = transform.Find("Buy")?.GetComponent<Button>();
    }

    public int Level() => UpgradeTimers.Level(name);

    /// <summary>The part's highest level: "Upgrades" + name + "Max", or "UpgradesMax" when that reads 0.</summary>
    public int GetupgradesMaxKey() => ConfirmPanelUpgrade.MaxLevel(name);

    /// <summary>The price of the next level: the page's price list at the part's level, its last entry past the end.</summary>
    public int GetCost()
    {
        var costs = paneUpgradeO?.GetComponent<UpgradeUnitExtra>()?.Costs;
        if (costs is null || costs.Count == 0) return int.MaxValue;
        int l = Level();
        return costs[l < costs.Count ? l : costs.Count - 1];
    }

    private static int HomeLevel() => SaveManager.GetInt("InfiniteLevel", 1);

    public void CheckUnlock(bool anim)
    {
        FindButtons();
        if (!unlock && HomeLevel() < waveUnlock)
        {
            SetInteractable(false);
            if (bg is not null) bg.color = bg.color.WithAlpha(120f / 255f);
        }
        else if (!unlock)
        {
            unlock = true;
            SaveManager.SetInt("Unlock" + name + "castelUpgrade", 1);
            if (imgCoin is not null && coinImage is not null) imgCoin.sprite = coinImage;
            if (anim)
            {
                ShowText();
                animColor = true;
                Invoke(nameof(CancelAnimColor), HighlightSeconds);
            }
            SetInteractable(true);
            if (bg is not null) bg.color = bg.color.WithAlpha(1f);
        }
        CheckCoinsToUpgrade();
    }

    private void SetInteractable(bool on)
    {
        if (moreBtn is not null) moreBtn.interactable = on;
        if (buyBtn is not null) buyBtn.interactable = on;
    }

    public void CancelAnimColor()
    {
        animColor = false;
        if (bg is not null) bg.color = Color.white;
    }

    /// <summary>The price and the "+N" figures of the next level.</summary>
    public void ShowText()
    {
        int max = SaveManager.GetInt(upgradesMaxKey, 0);
        int current = Math.Min(Level(), max);
        int next = current < max ? current + 1 : current;
        var plus = transform.Find("More/txt+");
        var up = plus?.Find("txtUp")?.GetComponent<Text>();
        var down = plus?.Find("txtDown")?.GetComponent<Text>();
        if (current >= max && unlock) return;
        if (!unlock)
        {
            var wave = LocalizationManager.instance?.GetLocalizedValue("Wave") ?? "Wave";
            if (price is not null) price.text = wave + " " + NumberText.Of(waveUnlock);
            if (up is not null) up.text = "+0";
            if (down is not null) down.text = "+0";
            return;
        }
        if (price is not null) price.text = NumberText.Of(GetCost());
        var (upNow, downNow) = Figures(current);
        var (upNext, downNext) = Figures(next);
        if (up is not null) up.text = "+" + NumberText.Of(upNext - upNow);
        if (down is not null) down.text = "+" + NumberText.Of(downNext - downNow);
    }

    /// <summary>The two figures of a level's sheet that the block compares.</summary>
    public (int up, int down) Figures(int lvl)
    {
        var sheet = StatSheet.Get("Upgrade" + name + "Description" + lvl) ?? "";
        switch (name)
        {
            case "Archers": return (GetStatGroup(sheet, "up"), GetStatGroup(sheet, "Down"));
            case "Barraks": return (GetStatGroup2(sheet, "up"), GetStatGroup2(sheet, "Down"));
            default:
                StatSheet.TryInt(sheet, 0, out int a);
                StatSheet.TryInt(sheet, 1, out int b);
                return (a, b);
        }
    }

    private IEnumerable<string?> ArmedSlotSheets(string sheet)
    {
        var parts = sheet.Split(':');
        if (parts.Length < 2) yield break;
        foreach (var slot in parts[1].Trim().Split('|'))
        {
            var s = slot.Trim();
            if (s == "x" || s.Length == 0) continue;
            yield return StatSheet.Get("Upgrade" + name + "WallDescription" + s);
        }
    }

    /// <summary>Wall archers: "up" sums the armed slots' line 0; otherwise ten times their largest line 1.</summary>
    public int GetStatGroup(string sheet, string r)
    {
        if (r == "up") return ArmedSlotSheets(sheet).Sum(s => StatSheet.TryInt(s, 0, out int v) ? v : 0);
        float best = 0;
        foreach (var s in ArmedSlotSheets(sheet))
            if (StatSheet.TryFloat(s, 1, out float f) && f > best) best = f;
        return (int)MathF.Round(best * 10f, MidpointRounding.ToEven);
    }

    /// <summary>Barracks: "up" sums the armed slots' line 0, otherwise their line 1.</summary>
    public int GetStatGroup2(string sheet, string r) =>
        ArmedSlotSheets(sheet).Sum(s => StatSheet.TryInt(s, r == "up" ? 0 : 1, out int v) ? v : 0);

    /// <summary>The level label, the "Buy" look by the gold balance, and the highest level's locked "Buy".</summary>
    public void CheckCoinsToUpgrade()
    {
        if (!unlock) return;
        FreeRewardsControlSc.UpdateAssets();
        if (level is not null) level.text = NumberText.Of(Level());
        if (imgCoin is not null) imgCoin.color = imgCoin.color.WithAlpha(FreeRewardsControlSc.cantAssets < GetCost() ? 100f / 255f : 1f);
        if (Level() >= GetupgradesMaxKey())
        {
            if (buyBtn is not null) buyBtn.interactable = false;
            if (imgCoin is not null)
            {
                imgCoin.color = imgCoin.color.WithAlpha(1f);
                if (maxUpdateImg is not null) imgCoin.sprite = maxUpdateImg;
            }
            if (price is not null) price.text = "";
        }
    }

    private void CheckMaxUpdate() => Confirm()?.CheckMaxUpdate(name);

    private ConfirmPanelUpgrade? Confirm() => paneUpgradeO?.GetComponentInChildren<ConfirmPanelUpgrade>(true);

    /// <summary>The "Buy" action: raises the part at once for the next level's price.</summary>
    public void Upgrade()
    {
        var confirm = Confirm();
        if (confirm is null) { Log.Info("UnlockBtn: no confirm panel for " + name); return; }
        confirm.cost = GetCost();
        confirm.DirectUpgrade(name);
        confirm.CheckMaxUpdate(name);
        foreach (var b in FindObjectsOfType<UnlockBtn>()) b.CheckCoinsToUpgrade();
    }
}
