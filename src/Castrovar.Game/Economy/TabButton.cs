namespace Castrovar.Game;

/// <summary>A tab button's click sound.</summary>
public partial class TabButton : Behaviour
{
    public void Click() => SoundTower._instance?.Click();
}
