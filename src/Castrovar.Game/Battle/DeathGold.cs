/*
 * Lifts its object every frame until a timed Invoke destroys it.
 */
namespace Castrovar.Game;

/// <summary>The rising gold text of a kill.</summary>
public class DeathGold : Behaviour
{
    public float vel = 0.01f;
    public float dur = 0.5f;

    protected override void Start() => Invoke(nameof(DestroyGold), dur);

    protected override void Update()
    {
        var p = transform.localPosition;
        // vel is a distance per frame: 0.01 over 30 frames lifts it 0.3.
        transform.localPosition = new Vector3(p.X, p.Y + vel, 0f);
    }

    public void DestroyGold() => Destroy(gameObject);
}
