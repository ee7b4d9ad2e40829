namespace Castrovar.Game;

/// <summary>The battle screen's gate-health slider: mirrors the current gate's health.</summary>
public class SliderFillGateHealth : Behaviour
{
    [NonSerialized] public Door? Gate;
    [NonSerialized] public Slider? selfOb;

    protected override void Start()
    {
        StartWave();
        selfOb = GetComponent<Slider>();
    }

    /// <summary>Takes the first gate of the scene as the one shown.</summary>
    public void StartWave() => Gate = FindObjectOfType<Door>();

    protected override void Update()
    {
        if (!Gate)
        {
            StartWave();
            return;
        }
        if (!selfOb) return;
        // The range first, so that a stronger new gate is not clamped to the old one's maximum for a frame.
        selfOb!.maxValue = Gate!.maxHeal;
        selfOb.value = Gate.currentHeal;
    }
}
