/*
 * On waking, gives the image the first background and hides up to two children.
 */
namespace Castrovar.Game;

/// <summary>The win panel's background of a conquest.</summary>
public class ChangeVictory : Behaviour
{
    public Sprite[] arrBack = Array.Empty<Sprite>();
    public int lastLevel = 1;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null && arrBack.Length > 0) image.sprite = arrBack[0];
        // By index: a panel with four children hides only child 3.
        for (int i = 3; i <= 4 && i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }
}
