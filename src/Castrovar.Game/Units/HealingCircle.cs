namespace Castrovar.Game;

/// <summary>The healer's circle: each time it is shown it heals every unit of its side within <see cref="HealDist"/> once.</summary>
public partial class HealingCircle : Behaviour
{
    [NonSerialized] public List<GameObject> HealedUnits = new();
    /// <summary>Health given to each unit per showing.</summary>
    public float HealCant = 5f;
    /// <summary>Radius, straight distance from the circle's position.</summary>
    public float HealDist = 1f;
    /// <summary>Heals the attacking side ("EnemyM") instead of "Knight".</summary>
    public bool AttackMode;

    protected override void OnEnable()
    {
        HealedUnits.Clear();
        var here = transform.position2;
        foreach (var go in GameObject.TaggedNow(AttackMode ? "EnemyM" : "Knight"))
        {
            if (!go || HealedUnits.Contains(go)) continue;
            if (Vector2.Distance(go.transform.position2, here) <= HealDist) HealedUnits.Add(go);
        }
        foreach (var go in HealedUnits)
            go.GetComponent<EnemyLogic>()?.RegendCircle(HealCant);
    }
}
