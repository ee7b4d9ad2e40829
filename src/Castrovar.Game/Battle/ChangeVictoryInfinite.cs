namespace Castrovar.Game;

/// <summary>The win panel's background of the home castle.</summary>
public class ChangeVictoryInfinite : Behaviour
{
    public Sprite? Back;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null) image.sprite = Back;
    }
}
