namespace Castrovar.Game;

/// <summary>The panel of the castle's two ability buttons: shows each one whose castle part is unlocked.</summary>
[Required(nameof(BtnSpecialUnits.btnBarraks), nameof(BtnSpecialUnits.btnCatpult))]
public class BtnSpecialUnits : Behaviour
{
    public GameObject? btnBarraks;
    public GameObject? btnCatpult;
    [NonSerialized] public DataBaseManager? multiplayer;

    protected override void Start() => multiplayer = FindObjectOfType<DataBaseManager>();

    /// <summary>Shows the unlocked ability buttons unless the home castle lies destroyed; never hides one.</summary>
    public void CheckUnlockBtns()
    {
        multiplayer = FindObjectOfType<DataBaseManager>();
        if (multiplayer == null) return;
        if (SaveManager.GetInt("UnlockBarrakscastelUpgrade", 0) >= 1 && !multiplayer.castleDestroy && btnBarraks != null)
            btnBarraks.SetActive(true);
        if (SaveManager.GetInt("UnlockCatapultcastelUpgrade", 0) >= 1 && !multiplayer.castleDestroy && btnCatpult != null)
            btnCatpult.SetActive(true);
    }
}
