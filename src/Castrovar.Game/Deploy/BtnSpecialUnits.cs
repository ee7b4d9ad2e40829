namespace Castrovar.Game;

/// <summary>The home castle's ability bar (barracks and catapult buttons).</summary>
public partial class BtnSpecialUnits : Behaviour
{
    public void CheckUnlockBtns() { }
}
