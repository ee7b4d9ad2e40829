namespace Castrovar.Game;

/// <summary>
/// A world-space object bought by tapping it twice: the first tap marks it (child 2 shows
/// <see cref="first_check_image"/>, its price label hides), a second tap pays the cost of the <see cref="SliderRun"/>
/// among its children and makes the slider's purchase, when the gold covers it and the slider can still buy. A press
/// anywhere else, or over an interface element, takes the mark back.
/// </summary>
public class UpgradexAssets : Behaviour
{
    public int numberOfClicks;
    public Sprite? first_check_image, normal_image;
    public BoxCollider2D? coll;

    protected override void Start()
    {
        if (Sign() is { } sign) normal_image = sign.sprite;
        coll = GetComponent<BoxCollider2D>();
        Invoke(nameof(ShowBought), 0f); // at the next timer pass: the slider's own start has read what was bought
    }

    private SpriteRenderer? Sign() => transform.childCount > 2 ? transform.GetChild(2).GetComponent<SpriteRenderer>() : null;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } cam) return;
        var world = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition.X, Input.mousePosition.Y, 0));
        var hits = Physics2D.OverlapPointAll(new Vector2(world.X, world.Y));
        bool mine = coll is not null && hits.Contains(coll);
        if (!mine)
        {
            if (hits.Length > 0) Reset();
            return;
        }
        if (EventSystem.current?.IsPointerOverGameObject() ?? false) { Reset(); return; }
        Tap();
    }

    /// <summary>A tap on the object's own collider.</summary>
    public void Tap()
    {
        if (numberOfClicks == 0)
        {
            numberOfClicks = 1;
            if (Sign() is { } sign) sign.sprite = first_check_image;
            SetPriceShown(false);
            return;
        }
        numberOfClicks++;
        var slider = GetComponentInChildren<SliderRun>(true);
        if (slider is null || !slider.CanUpgrade()) return;
        FreeRewardsControlSc.UpdateAssets();
        if (!Wallet.TryPay(Currency.Gold, slider.cost)) return;
        FreeRewardsControlSc.UpdateAssets();
        slider.MakeUpgrade();
        Reset();
        ShowBought();
    }

    private void Reset()
    {
        numberOfClicks = 0;
        if (Sign() is { } sign) sign.sprite = normal_image;
        SetPriceShown(true);
    }

    /// <summary>Once bought the object offers nothing more: no sign, no price.</summary>
    public void ShowBought()
    {
        if (GetComponentInChildren<SliderRun>(true) is not { upgradeFinal: true }) return;
        if (Sign() is { } sign) sign.enabled = false;
        SetPriceShown(false);
    }

    private void SetPriceShown(bool on)
    {
        foreach (var t in GetComponentsInChildren<TextMesh>(true)) t.enabled = on;
    }
}
