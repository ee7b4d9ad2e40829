namespace Castrovar.Game;

/// <summary>The bank period's progress bar: every second the elapsed share (0-100); its fill turns red while the bank is full.</summary>
public class sliderFillStars : Behaviour
{
    public const float Period = 1f;
    private static readonly Color Filling = new(0f, 0f, 0f, 1f), Full = new(1f, 0f, 0f, 1f);

    public Image? slideFill;
    public Slider? selfOb;

    protected override void Start() => InvokeRepeating(nameof(Show), 0f, Period);

    public void Show()
    {
        if (selfOb is not null)
        {
            selfOb.maxValue = 100f;
            selfOb.value = Math.Clamp(FreeRewardsControlSc.percTimeStarsReward, 0f, 100f);
        }
        if (slideFill is not null)
            slideFill.color = FreeRewardsControlSc.cantAssets2Bank < FreeRewardsControlSc.maxBankGems ? Filling : Full;
    }
}
