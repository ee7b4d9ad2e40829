namespace Castrovar.Game;

/// <summary>A money label that starts at <see cref="initCoin"/> plus "CantCoins" and shows <see cref="money"/> every frame.</summary>
public class moneyAccBank : Behaviour
{
    public int initCoin = 100;
    public int money;
    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        initCoin += SaveManager.GetInt("CantCoins", 0);
        money = initCoin;
    }

    protected override void Update()
    {
        if (_label is not null) _label.text = NumberText.Of(money);
    }
}
