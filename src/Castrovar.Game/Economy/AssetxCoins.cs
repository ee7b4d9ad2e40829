namespace Castrovar.Game;

/// <summary>
/// A button of the battle's gold exchange (add or remove). The panel's three labels, children 0 to 2 of the
/// buttons' parent, show the gold chosen, the battle money it buys (at the menu hub's <c>assetxCoins</c> per gold)
/// and the gold balance. A tap moves the amount by 1; held, it stands still for five frames and then moves faster
/// the longer it is held. The amount never exceeds the balance nor goes below 0. The amount is kept as a number
/// (the labels only show it); <see cref="Exchange"/> checks the balance again when it pays.
/// </summary>
public class AssetxCoins : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool mouseDown;
    /// <summary>Frames the button has been held.</summary>
    public float timeMouseDown;
    /// <summary>1 adds, any other value removes.</summary>
    public int btnType = 1;
    /// <summary>Not used.</summary>
    public int timeVar;

    // ---- run-time state ----
    /// <summary>The gold chosen on the exchange panel (one panel per battle).</summary>
    public static int Chosen;

    protected override void OnEnable()
    {
        Chosen = 0;
        ShowChosen();
    }

    public void OnPointerDown(PointerEventData eventData) => OnDown();

    public void OnPointerUp(PointerEventData eventData) => OnUp();

    public void OnDown()
    {
        mouseDown = true;
        timeMouseDown = 0;
    }

    public void OnUp()
    {
        mouseDown = false;
        if (HeldStep(timeMouseDown) <= 0) Trigger(1);
        timeMouseDown = 0;
    }

    protected override void Update()
    {
        if (mouseDown)
        {
            timeMouseDown += 1;
            Trigger(HeldStep(timeMouseDown));
        }
        SetLabel(2, Wallet.Balance(Currency.Gold));
    }

    /// <summary>The step of a button held <paramref name="frames"/> frames: frames / 10, halves to even.</summary>
    public static int HeldStep(float frames) => (int)Math.Round(frames / 10.0, MidpointRounding.ToEven);

    /// <summary>Moves the amount by <paramref name="n"/> (up for the add button); a move past the balance or below 0 is refused.</summary>
    public void Trigger(int n)
    {
        if (n <= 0) return;
        long next = btnType == 1 ? (long)Chosen + n : (long)Chosen - n;
        if (next < 0 || next > Wallet.Balance(Currency.Gold)) return;
        Chosen = (int)next;
        ShowChosen();
    }

    /// <summary>
    /// The confirm button: pays the chosen gold and adds the battle money it buys, then closes the panel. Nothing
    /// happens for 0; when the balance no longer covers the amount (it was spent meanwhile) nothing is paid and the
    /// amount comes down to the balance.
    /// </summary>
    public void Exchange()
    {
        int a = Chosen;
        if (a <= 0) return;
        if (!Wallet.TryPay(Currency.Gold, a))
        {
            Chosen = Math.Max(0, Wallet.Balance(Currency.Gold));
            ShowChosen();
            return;
        }
        FreeRewardsControlSc.cantAssets = Wallet.Balance(Currency.Gold);
        var hub = Manager._instance;
        hub?.UpdateAssets();
        Manager.money = (int)Math.Min(int.MaxValue, (long)Manager.money + (long)a * Rate);
        hub?.setcoin();
        Chosen = 0;
        ShowChosen();
        hub?.CloseAssets();
    }

    /// <summary>Battle money per gold: the menu hub's rate.</summary>
    public static int Rate => FindObjectOfType<Menu_Manager>()?.assetxCoins ?? 25;

    private void ShowChosen()
    {
        SetLabel(0, Chosen);
        SetLabel(1, (int)Math.Min(int.MaxValue, (long)Chosen * Rate));
    }

    private void SetLabel(int child, int value)
    {
        var parent = transform.parent;
        if (parent is null || parent.childCount <= child) return;
        var label = parent.GetChild(child).GetComponent<Text>();
        if (label is not null) label.text = NumberText.Of(value);
    }
}
