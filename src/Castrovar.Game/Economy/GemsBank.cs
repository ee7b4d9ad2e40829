namespace Castrovar.Game;

/// <summary>The bank's fill on its label, "gems/capacity", at start and every half second.</summary>
public class GemsBank : Behaviour
{
    public const float Period = 0.5f;

    public int gemsInBank;
    public int maxBankGems;
    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        InvokeRepeating(nameof(Show), 0f, Period);
    }

    public void Show()
    {
        if (GemBank.TryCapacity(out int capacity)) maxBankGems = capacity;
        gemsInBank = GemBank.Gems;
        if (_label is not null) _label.text = NumberText.Of(gemsInBank) + "/" + NumberText.Of(maxBankGems);
    }
}
