namespace Castrovar.Game;

public partial class UIFader : Behaviour
{
    /// <summary>Shows the object (the fade itself comes with the fader).</summary>
    public void FadeIn() => gameObject.SetActive(true);

    /// <summary>Hides the object, destroying it when <paramref name="destroy"/>.</summary>
    public void FadeOut(bool destroy)
    {
        gameObject.SetActive(false);
        if (destroy) Destroy(gameObject);
    }
}
