namespace Castrovar.Game;

/// <summary>
/// The purchase of a tap-to-buy object (<see cref="UpgradexAssets"/>): it buys node <see cref="indexFinal"/> of the
/// tower tree <see cref="name"/> at once, while that node is the tree's open one and no purchase of the tree runs.
/// The bought look <see cref="newTower"/> then replaces <see cref="oldTower"/>, sliding in from <see cref="x"/> at
/// <see cref="speed"/> units a second.
/// </summary>
public class SliderRun : Behaviour
{
    public float speed = 2f;
    /// <summary>Gold price.</summary>
    public int cost;
    /// <summary>Horizontal offset the bought look slides in from.</summary>
    public float x;
    /// <summary>The tree key.</summary>
    public new string name = "";
    public GameObject? newTower, oldTower;
    /// <summary>The node has been bought.</summary>
    public bool upgradeFinal;
    public int indexFinal = 1;

    private string TreeId => Select_Upgrade.TreeIdPrefix + name;

    protected override void Start()
    {
        upgradeFinal = Select_Upgrade.TreeState(name) > indexFinal;
        ShowLook(false);
    }

    protected override void Update()
    {
        if (!upgradeFinal || newTower is null) return;
        var p = newTower.transform.localPosition;
        if (p.X == 0) return;
        float step = speed * Time.deltaTime;
        newTower.transform.localPosition = new Vector3(Math.Abs(p.X) <= step ? 0 : p.X - Math.Sign(p.X) * step, p.Y, p.Z);
    }

    /// <summary>Whether the node can be bought now.</summary>
    public bool CanUpgrade()
    {
        if (upgradeFinal || name.Length == 0 || !Select_Upgrade.IsOpen(name, indexFinal)) return false;
        int level = UpgradeTimers.Level(TreeId);
        return UpgradeTimers.Target(TreeId) <= level && level < indexFinal;
    }

    /// <summary>Buys the node (the caller has paid): the tree's level and key move on as a completed purchase does.</summary>
    public void MakeUpgrade()
    {
        if (!CanUpgrade()) return;
        SoundTower._instance?.Upgrade();
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.TrulyUpgradeExtra(indexFinal, TreeId);
        else SaveManager.CompleteUpgrade(indexFinal, TreeId);
        foreach (var n in FindObjectsOfType<Select_Upgrade>()) n.Check();
        upgradeFinal = true;
        ShowLook(true);
    }

    private void ShowLook(bool slide)
    {
        if (oldTower is not null) oldTower.SetActive(!upgradeFinal);
        if (newTower is null) return;
        newTower.SetActive(upgradeFinal);
        var p = newTower.transform.localPosition;
        newTower.transform.localPosition = new Vector3(slide ? x : 0, p.Y, p.Z);
    }
}
