namespace Castrovar.Game;

// What a shooting enemy sets on its ballistic projectile.
public partial class Parabol : Behaviour
{
    public GameObject? target;
    public int Dame { get; set; }
    public float FireAngle;
    public float maxLaunch;
    public bool enableHeadShot;
}
