/*
 * Keeps the gate's health and bar; a gate brought to zero is marked dead, destroyed a second
 * later, and then costs the player hearts in OnDestroy.
 */
namespace Castrovar.Game;

public partial class Door : Behaviour
{
    public float currentHeal = 100f;
    public float maxHeal = 100f;
    public int armor;
    public GameObject[] HitPositions = Array.Empty<GameObject>();
    public bool isDead;
    public bool onPassive;
    public bool attacked;
    public bool defenseMode;

    private Transform? _bar;

    public void TakeDame(int _dame)
    {
        if (currentHeal > 0f)
        {
            // Armor 3 turns a hit of 5 into 2 and a hit of 2 into 0, never into healing.
            currentHeal -= Math.Max(0, _dame - armor);
            if (_bar != null && maxHeal > 0f)
                _bar.localScale = new Vector3(Math.Max(0f, currentHeal) / maxHeal, _bar.localScale.Y, _bar.localScale.Z);
        }
        if (currentHeal <= 0f) Die();
    }

    public void Die()
    {
        isDead = true;
        Destroy(gameObject, 1f);
    }

    /// <summary>
    /// Finds the bar that TakeDame scales; until this runs, damage changes only the health.
    /// </summary>
    public void SetHealthBar(bool set)
    {
        var heal = transform.Find("HealBar");
        _bar = heal?.Find("slider");
        if (heal != null) heal.gameObject.SetActive(set);
    }

    public void UpgradeProperty_Door()
    {
        currentHeal = attacked ? 1f : maxHeal;
        if (attacked) armor = 0;
    }

    protected override void OnDestroy()
    {
        // Only a gate that died in play costs hearts, not one removed with its scene.
        if (!isDead || Manager.isFinishing || onPassive || defenseMode) return;
        if (Manager._instance != null) Manager._instance.TakeHeart(Manager.life);
    }
}
