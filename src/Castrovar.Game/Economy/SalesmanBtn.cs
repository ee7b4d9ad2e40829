namespace Castrovar.Game;

/// <summary>
/// The salesman's stall on the home castle: shown while he is present (the hub's <c>GetCardManagerState</c>, asked
/// when the stall is enabled and every 10 s), calling out in turn "SALE!" and "CARDS!" above it; a tap on it (the
/// home castle's object tap test) opens his card shop.
/// </summary>
public class SalesmanBtn : Behaviour
{
    public const float StatePeriod = 10f, CallPeriod = 1f;
    public const string Call1 = "SpecialBattleEvents/SalesmanTextEffect1", Call2 = "SpecialBattleEvents/SalesmanTextEffect2";

    public Transform? TextEventPos;
    /// <summary>The call shown now.</summary>
    public GameObject? TextEvent;
    /// <summary>The stall itself (picture and collider), shown while the salesman is present.</summary>
    public GameObject? Stall;

    protected override void OnEnable()
    {
        CheckState();
        InvokeRepeating(nameof(CheckState), StatePeriod, StatePeriod);
        Invoke(nameof(ShowText1), CallPeriod);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(ShowText1));
        CancelInvoke(nameof(ShowText2));
        CancelInvoke(nameof(CheckState));
    }

    /// <summary>Whether the salesman is here now.</summary>
    public bool Present => Stall is null || Stall.activeSelf;

    public void CheckState()
    {
        var hub = FindObjectOfType<Menu_Manager>();
        bool present = hub is not null && hub.GetCardManagerState();
        if (Stall is not null && !Stall.IsDestroyed && Stall.activeSelf != present) Stall.SetActive(present);
        if (!present && TextEvent is not null) Destroy(TextEvent);
    }

    public void ShowText1()
    {
        ShowCall(Call1);
        Invoke(nameof(ShowText2), CallPeriod);
    }

    public void ShowText2()
    {
        ShowCall(Call2);
        Invoke(nameof(ShowText1), CallPeriod);
    }

    private void ShowCall(string template)
    {
        if (TextEvent is not null) Destroy(TextEvent);
        TextEvent = null;
        if (!Present || TextEventPos is null || Resources.Load(template) is not { } asset) return;
        TextEvent = Instantiate(asset, TextEventPos.position, 0f, TextEventPos);
        TextEvent.GetComponent<UIFader>()?.FadeIn();
    }

    protected override void Update()
    {
        if (Stall is null || !Stall.activeSelf || !ObjectTap.Down(Stall)) return;
        FindObjectOfType<Menu_Manager>()?.OpenCardManager();
    }
}
