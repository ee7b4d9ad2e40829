namespace Castrovar.Game;

/// <summary>
/// A unit's origin marker: where it walks back to when idle. Type 0 stays where it was created; type 1 glides
/// to <see cref="PosOrigin"/> at 0.8 world units per second (the barracks soldiers' rally point).
/// </summary>
public class OriginPos : Behaviour
{
    /// <summary>Instance id of the unit object the marker belongs to.</summary>
    public int IDUnit;
    public Vector3 PosOrigin;
    public int type;

    protected override void Update()
    {
        if (type != 1) return;
        var p = transform.position;
        var d = PosOrigin - p;
        if (d.LengthSquared() < 1e-10f) return;
        float step = 0.8f * Time.deltaTime;
        float len = d.Length();
        transform.position = len <= step ? PosOrigin : p + d / len * step;
    }
}
