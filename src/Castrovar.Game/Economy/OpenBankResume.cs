namespace Castrovar.Game;

/// <summary>Shown at start only once the tutorials were skipped ("Tutorial14" not 0).</summary>
public class OpenBankResume : Behaviour
{
    protected override void Start() => gameObject.SetActive(SaveManager.GetInt("Tutorial14", 0) != 0);
}
