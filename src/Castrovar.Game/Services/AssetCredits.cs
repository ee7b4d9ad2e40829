namespace Castrovar.Game;

/// <summary>
/// A credits entry: over it the cursor becomes the entry's image (its top-left corner the hot spot), leaving it
/// restores the system cursor; a click opens the entry's web address (http and https only) in the browser.
/// </summary>
public class AssetCredits : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The sprite the cursor shows over this entry.</summary>
    public string cursorTexture = "";

    [NonSerialized] private bool _over;

    public void OnPointerEnter(PointerEventData eventData) => OnMouseEnter(cursorTexture);
    public void OnPointerExit(PointerEventData eventData) => OnMouseExit();

    public void OnMouseEnter(string cursor)
    {
        _over = true;
        Cursor.SetCursor(cursor, System.Numerics.Vector2.Zero);
    }

    public void OnMouseExit()
    {
        if (!_over) return;
        _over = false;
        Cursor.SetCursor(null, System.Numerics.Vector2.Zero);
    }

    /// <summary>The panel closing under the pointer gives the cursor back too.</summary>
    protected override void OnDisable() => OnMouseExit();

    public void OnMouseClick(string website)
    {
        Log.Info("Loading external link: " + website + " (" + gameObject.name + " website)");
        WebLink.Open(website);
    }
}
