namespace Castrovar.Game;

/// <summary>
/// One tile of the salesman's card shop: in the buy list with its price, in the sell list with the cards held and
/// a badge. A tap selects it: the tile animates ("Change" 1, then 2) and its action bar fades in; another tap, or an
/// action, unselects it. Taps wait while any tile animates. While shown it refreshes every second; a tile whose world
/// is not begun yet hides its face and shows when its world is needed.
/// </summary>
public class Special_Card_Slot : Behaviour
{
    public const float FirstRefresh = 0.1f, RefreshPeriod = 1f;
    public const string UnlockMessageKey = "UnitUnlockMessage", WorldNameKey = "WorldName";

    public string nameUnit = "";
    public string UpgradePage = "";
    /// <summary>The card picture.</summary>
    public Sprite? available;
    public bool blocked;
    public bool selected;
    public ScrollRect? scroller;
    /// <summary>The action bar (with a fader).</summary>
    public GameObject? actions;
    public GameObject? nameUnitTextO;
    public GameObject? upgradeAlert;
    public Sprite? upgradeAlertAvailable, upgradeAlertUnavailable;
    /// <summary>The price object; its text label shows the buying price.</summary>
    public GameObject? costData;
    public Text? textCant;
    /// <summary>Shown in the tile's place while its world is not begun.</summary>
    public Text? unlockMsg;
    /// <summary>Begun worlds that show the tile.</summary>
    public int enableOn = 1;
    public int CostBuy, CostSale;
    /// <summary>0 buy list, 1 sell list.</summary>
    public int Type;
    /// <summary>The tile's first image (it shows <see cref="available"/>).</summary>
    public Image? picture;
    /// <summary>Everything the tile shows; hidden while the tile waits for its world.</summary>
    public GameObject? face;

    // ---- run-time state ----
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private bool _waiting;

    public int ChangeState => _animator != null ? _animator.GetInteger(CardShop.Change) : CardShop.Idle;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        checkAvailable();
    }

    protected override void OnEnable() => InvokeRepeating(nameof(checkAvailable), FirstRefresh, RefreshPeriod);

    protected override void OnDisable()
    {
        CancelInvoke(nameof(checkAvailable));
        Unselect();
    }

    public bool isBlockedByProgress() => CardShop.BegunWorlds() < enableOn;

    public void checkAvailable()
    {
        int count = CardShop.Cards(nameUnit);
        if (Type == 0)
        {
            Show(costData, true);
            if (costData != null && costData.GetComponentInChildren<Text>(true) is { } price) price.text = NumberText.Of(CostBuy);
            Show(textCant?.gameObject, false);
            Show(upgradeAlert, false);
        }
        else
        {
            Show(textCant?.gameObject, true);
            if (textCant != null) textCant.text = SaveManager.GetString(CardTable.CardKey(nameUnit), "0");
            Show(costData, false);
            Show(upgradeAlert, true);
            if (upgradeAlert != null && upgradeAlert.GetComponentInChildren<Image>(true) is { } badge)
                badge.sprite = count > 0 ? upgradeAlertAvailable : upgradeAlertUnavailable;
        }
        int enable = CardShop.Enable(nameUnit);
        if (picture != null)
        {
            picture.sprite = available;
            if (enable != 0) picture.color = Color.white;
        }
        blocked = enable == 0;
        CardShop.SetTitle(nameUnitTextO, Booster_Card.TitleKeyPrefix + nameUnit);

        _waiting = isBlockedByProgress();
        if (_waiting)
        {
            CancelInvoke(nameof(checkAvailable));
            if (selected) Unselect();
            Show(face, false);
            if (unlockMsg != null)
            {
                unlockMsg.gameObject.SetActive(true);
                unlockMsg.text = CardShop.Loc(UnlockMessageKey) + " " + CardShop.Loc(WorldNameKey + NumberText.Of(enableOn));
            }
        }
        else
        {
            Show(face, true);
            Show(unlockMsg?.gameObject, false);
        }
    }

    /// <summary>The tile's tap.</summary>
    public void Set_Unit()
    {
        if (_waiting || CardShop.AnyTileAnimating()) return;
        if (!selected)
        {
            SetChange(CardShop.Selecting);
            selected = true;
            transform.parent?.SetAsLastSibling();
            ScrollToCurrentElement();
            DeselectAll();
        }
        else
        {
            SetChange(CardShop.Unselecting);
            selected = false;
        }
    }

    public void DeselectAll()
    {
        foreach (var tile in FindObjectsOfType<Special_Card_Slot>())
        {
            if (ReferenceEquals(tile, this) || !tile.selected) continue;
            tile.SetChange(CardShop.Unselecting);
            tile.selected = false;
        }
    }

    public void Unselect()
    {
        SetChange(CardShop.Idle);
        if (actions != null && actions.GetComponent<UIFader>() is { } fader) fader.ResetComponent();
        Show(actions, false);
        transform.localScale = Vector3.One;
        selected = false;
    }

    public void StopAnimSelected()
    {
        SetChange(CardShop.Selected);
        if (actions != null && actions.GetComponent<UIFader>() is { } fader) fader.FadeIn();
        else Show(actions, true);
    }

    public void StopAnimUnselected()
    {
        SetChange(CardShop.Idle);
        if (actions != null && actions.GetComponent<UIFader>() is { } fader) fader.FadeOut(false);
        else Show(actions, false);
    }

    /// <summary>Moves the grid by the tile's height when the tile lies more than a quarter of the view above or below its middle.</summary>
    public void ScrollToCurrentElement()
    {
        if (scroller == null || scroller.content == null) return;
        var view = (scroller.viewport ?? scroller.GetComponent<RectTransform>())!.screenRect;
        var me = GetComponent<RectTransform>();
        if (me is null || view.height <= 0) return;
        var tile = me.screenRect;
        float y = tile.center.Y - view.center.Y, h = view.height;
        float step = tile.height / Math.Max(1e-6f, scroller.content.pixelScale.Y);
        var pos = scroller.content.anchoredPosition;
        if (y > 0.25f * h) pos.Y -= step;
        else if (y < -0.25f * h) pos.Y += step;
        else return;
        scroller.content.anchoredPosition = pos;
    }

    public void SetChange(int value)
    {
        if (_animator != null) _animator.SetInteger(CardShop.Change, value);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}
