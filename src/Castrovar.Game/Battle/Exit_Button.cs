/*
 * Activates its own game object for any value given to SetText except 2; Start passes 1.
 */
namespace Castrovar.Game;

/// <summary>The exit button of a battle.</summary>
public class Exit_Button : Behaviour
{
    public string conquest = "ConquestButton";
    public string exit = "WaveExitButton";

    protected override void Start() => SetText(1);

    public void SetText(int text)
    {
        if (text != 2) gameObject.SetActive(true);
    }
}
