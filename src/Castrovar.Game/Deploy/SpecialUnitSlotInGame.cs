namespace Castrovar.Game;

/// <summary>An in-battle deck slot (tagged "SpecialUnitSlot").</summary>
public partial class SpecialUnitSlotInGame : Behaviour
{
    public void UpdateSlot() { }

    /// <summary>Shows the reset sign (the first child) and hides it again after 3 s.</summary>
    public void ShowReset()
    {
        if (transform.childCount == 0) return;
        transform.GetChild(0).gameObject.SetActive(true);
        Invoke(nameof(HideReset), 3f);
    }

    public void HideReset()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }
}
