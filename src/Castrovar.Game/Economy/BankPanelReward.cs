namespace Castrovar.Game;

/// <summary>Shows the gold that the hub's gem exchange left waiting (<see cref="Menu_Manager.coinsxdiamonds"/>), once: "+ N" on the first text under <see cref="goldtext"/>.</summary>
public class BankPanelReward : Behaviour
{
    public GameObject? goldtext;

    public void ShowCoins(int coins)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null || hub.coinsxdiamonds <= 0 || goldtext is null) return;
        goldtext.SetActive(true);
        int value = hub.coinsxdiamonds;
        hub.coinsxdiamonds = 0;
        Text? label = null;
        var t = goldtext.transform;
        if (t.childCount > 0) label = t.GetChild(0).GetComponent<Text>();
        if (label is null && t.childCount > 1) label = t.GetChild(1).GetComponent<Text>();
        if (label is not null) label.text = "+ " + NumberText.Of(value);
    }
}
