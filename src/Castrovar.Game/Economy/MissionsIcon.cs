namespace Castrovar.Game;

/// <summary>The icon of a missions tab button: by the second word of its parent's name, "Core" or "Daily" (which also shows the daily count).</summary>
public class MissionsIcon : Behaviour
{
    /// <summary>[0] core, [1] daily.</summary>
    public Sprite[] sprites = Array.Empty<Sprite>();
    public GameObject? dailyRemainAlert;

    protected override void Start()
    {
        int i = StoreTabWord.Of(this) switch { "Core" => 0, "Daily" => 1, _ => -1 };
        if (i < 0) return;
        var image = GetComponent<Image>();
        if (image is not null && i < sprites.Length) image.sprite = sprites[i];
        dailyRemainAlert?.SetActive(i == 1);
    }
}
