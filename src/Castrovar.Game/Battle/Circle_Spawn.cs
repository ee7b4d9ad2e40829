/*
 * Takes its arrow and gold text from the children of "UI" by index; the arrow is shown on request
 * and hidden once it is near the marker.
 */
namespace Castrovar.Game;

/// <summary>A spawn marker with its direction arrow on the "UI" object.</summary>
public class Circle_Spawn : Behaviour
{
    public bool Right, Left, Up, Down;
    public GameObject? Direction;
    public Vector3 pos_text;
    public GameObject? goldtext;

    protected override void Awake()
    {
        var ui = GameObject.Find("UI");
        if (ui == null) return;
        var t = ui.transform;
        GameObject? Child(int i) => i < t.childCount ? t.GetChild(i).gameObject : null;
        goldtext = Child(19);
        // The first flag set wins, in this order: with Right and Up both set, child 17 is taken.
        Direction = Right ? Child(17) : Left ? Child(18) : Up ? Child(15) : Down ? Child(16) : null;
        if (!(Right || Left || Up || Down)) return;
        pos_text = transform.position + new Vector3(0f, Up ? -0.5f : 0.5f, 0f);
    }

    protected override void Update()
    {
        if (Direction == null || !Direction.activeSelf) return;
        var d = Direction.transform.position - transform.position;
        // Measured in X and Y only, so a difference in depth does not keep the arrow shown.
        if (MathF.Sqrt(d.X * d.X + d.Y * d.Y) <= 0.5f) Direction.SetActive(false);
    }

    public void Active_Direction() { if (Direction != null) Direction.SetActive(true); }

    public void Disactive_Direction() { if (Direction != null) Direction.SetActive(false); }

    public void Spawn_Now() { }
}
