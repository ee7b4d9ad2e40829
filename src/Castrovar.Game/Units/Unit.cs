/*
 * Drains health by each blow less a flat armour value, rescales the bar, and hands over to Die
 * once health runs out.
 */
namespace Castrovar.Game;

/// <summary>A minimal unit with health, armour and a blood death; no flow uses it.</summary>
public class Unit : Behaviour
{
    public float maxHeal;
    public float currentHeal;
    public Transform? slider;
    public int armor;
    [NonSerialized] public AnimatorLink _anim = AnimatorLink.None;
    [NonSerialized] public bool isDead;

    protected override void Awake() => _anim = AnimatorLink.Find(gameObject);

    public void TakeDame(int _dame)
    {
        if (currentHeal > 0)
        {
            // With armour 3, a blow of 5 takes 2 and a blow of 2 takes 0 instead of healing.
            currentHeal -= Math.Max(_dame - armor, 0);
            if (slider && maxHeal > 0)
                slider!.localScale = new Vector3(Math.Max(0f, currentHeal) / maxHeal, slider.localScale.Y, slider.localScale.Z);
        }
        if (currentHeal <= 0) Die();
    }

    public void Die()
    {
        // Blows landing in the 0.7 s before removal get here again through TakeDame.
        if (isDead) return;
        _anim.SetInteger("Change", 3);
        isDead = true;
        Destroy(gameObject, 0.7f);
    }
}
