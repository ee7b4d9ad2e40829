namespace Castrovar.Game;

/// <summary>The castle-part upgrade buttons of the home castle.</summary>
public partial class ShowBtns : Behaviour
{
    public void CheckUnlockBtns(bool anim) { }
}
