namespace Castrovar.Game;

/// <summary>A one-shot hint: its parent object is destroyed 0.1 s after it starts.</summary>
public class ShowDialog : Behaviour
{
    protected override void Start() => Invoke(nameof(DestroyParent), 0.1f);

    public void DestroyParent()
    {
        if (transform.parent != null) Destroy(transform.parent.gameObject);
    }
}
