namespace Castrovar.Game;

// The level tint of a wall archer.
public partial class ChangeColor : Behaviour
{
    public int level;
    public Color[] levelColor = Array.Empty<Color>();

    public void SetColorLevel(int index)
    {
        level = index;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = levelColor[index];
    }
}
