namespace Castrovar.Game;

/// <summary>The album area: a booster dragged from a <see cref="Booster_Slot"/> and dropped here opens; anything else dropped is ignored.</summary>
public class AlbumDrop : Behaviour, IDropHandler
{
    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.pointerDrag != null && eventData.pointerDrag.GetComponent<Booster_Slot>() is { } slot) slot.Open();
    }
}
