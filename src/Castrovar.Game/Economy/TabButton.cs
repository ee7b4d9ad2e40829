namespace Castrovar.Game;

/// <summary>A tab button's click sound.</summary>
public class TabButton : Behaviour
{
    public void Click() => SoundTower._instance?.Click();
}
