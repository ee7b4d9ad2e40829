namespace Castrovar.Game;

/// <summary>The icon of a tab button: the sprite of the tab's word, in the order of <see cref="Words"/>; any other word keeps the image.</summary>
public class StoreIcon : Behaviour
{
    public static readonly string[] Words = { "Gold", "Boosters", "Gems", "Attack", "Defense", "Buy", "Sell" };

    public Sprite[] sprites = Array.Empty<Sprite>();

    protected override void Start()
    {
        int i = Array.IndexOf(Words, StoreTabWord.Of(this));
        var image = GetComponent<Image>();
        if (i >= 0 && i < sprites.Length && image is not null) image.sprite = sprites[i];
    }
}
