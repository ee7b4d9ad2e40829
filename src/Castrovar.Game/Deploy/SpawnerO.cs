namespace Castrovar.Game;

/// <summary>
/// Every deploy button of the battle HUD: the deploy cards and the catapult button. Placement ghosts start a
/// button's cooldown through it, deck slots configure a new card, the wave spawners make every card re-read its
/// stats, and each button closes the ghosts of the others.
/// </summary>
public interface SpawnerO
{
    /// <summary>Seconds of cooldown left while it runs; otherwise the full cooldown.</summary>
    float timer { get; set; }
    /// <summary>The cooldown runs.</summary>
    bool countTime { get; set; }
    /// <summary>The button deploys for the attacking side of an attack battle.</summary>
    bool attackMode { get; set; }
    /// <summary>Re-reads the button's stats for the unit's current upgrade level.</summary>
    void CheckUpgrades();
    /// <summary>Shows that a cooldown has started.</summary>
    void SetTimerOn();
    /// <summary>Closes the ghost of every other deploy button.</summary>
    void UnCheckOthers();
    /// <summary>Closes this button's ghost.</summary>
    void CancelSpawn();
}

/// <summary>Helpers shared by the deploy buttons.</summary>
public static class DeployButtons
{
    /// <summary>Every enabled behaviour on an active object that is a deploy button.</summary>
    public static List<SpawnerO> All() => EngineObject.FindObjectsOfType<SpawnerO>();

    /// <summary>Calls <see cref="SpawnerO.CancelSpawn"/> on every deploy button but <paramref name="except"/>.</summary>
    public static void CancelOthers(SpawnerO except)
    {
        foreach (var b in All())
            if (!ReferenceEquals(b, except)) b.CancelSpawn();
    }

    /// <summary>Blocks or frees the battle camera's drag-panning (nothing when the scene has no drag controller).</summary>
    public static void BlockCamera(bool block)
    {
        var drag = EngineObject.FindObjectOfType<CameraDrag>();
        if (drag != null) drag.block = block;
    }

    /// <summary>The cooldown fill ("ImageTime" child) of an ability button; null without one.</summary>
    public static Image? CooldownImage(Transform button)
    {
        var t = button.Find("ImageTime");
        return AsFill(t != null ? t.GetComponent<Image>() : null);
    }

    /// <summary>
    /// Makes a cooldown overlay a filled image, so that it covers only the part of the button still recharging
    /// (templates cannot name the image type: "type" is the component's own key there).
    /// </summary>
    public static Image? AsFill(Image? overlay)
    {
        if (overlay != null && overlay.type == ImageType.Simple) overlay.type = ImageType.Filled;
        return overlay;
    }

    /// <summary>
    /// One frame of an ability button's cooldown: at zero the fill empties and the timer is set back to
    /// <paramref name="colddown"/>, ready (the result is true: the caller lights its card); while counting the
    /// timer runs down and the fill shows what is left.
    /// </summary>
    public static bool TickCooldown(ref float timer, ref bool countTime, float colddown, Image? fill)
    {
        bool ready = false;
        if (timer <= 0)
        {
            if (fill != null) fill.fillAmount = 0;
            countTime = false;
            timer = colddown;
            ready = true;
        }
        if (countTime)
        {
            timer -= Time.deltaTime;
            if (fill != null) fill.fillAmount = colddown != 0 ? MathF.Abs(timer / colddown) : 0;
        }
        return ready;
    }

    /// <summary>The pointer's world position on the battlefield plane (z = 0).</summary>
    public static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        var p = cam != null ? cam.ScreenToWorldPoint(Input.mousePosition) : Input.mousePosition;
        return new Vector3(p.X, p.Y, 0);
    }

    public static float DistanceXY(Vector2 a, Vector3 b) => Vector2.Distance(a, new Vector2(b.X, b.Y));

    /// <summary>Whether the collider touches one of the deploy zones ("LimitSpell"): where a dragged ghost may be dropped.</summary>
    public static bool InDeployZone(Collider2D? own)
    {
        if (own == null) return false;
        foreach (var zone in GameObject.FindGameObjectsWithTag("LimitSpell"))
            foreach (var c in zone.GetComponents<Collider2D>())
                if (own.IsTouching(c)) return true;
        return false;
    }

    private static readonly KeyCode[] SlotKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6 };

    /// <summary>
    /// Whether the desktop key of the deck slot holding <paramref name="card"/> went down this frame: keys 1 to 6
    /// pick the active slots of the card's deck bar in their order on the bar.
    /// </summary>
    public static bool SlotKeyDown(Transform card)
    {
        var slot = card.GetComponentInParent<SpecialUnitSlotInGame>();
        var bar = slot != null ? slot.transform.parent : null;
        if (slot == null || bar == null) return false;
        int index = 0;
        for (int i = 0; i < bar.childCount; i++)
        {
            var c = bar.GetChild(i);
            if (!c.gameObject.activeInHierarchy || c.GetComponent<SpecialUnitSlotInGame>() == null) continue;
            if (c == slot.transform) return index < SlotKeys.Length && Input.GetKeyDown(SlotKeys[index]);
            index++;
        }
        return false;
    }

    /// <summary>Escape closes an open ghost.</summary>
    public static bool CancelKeyDown() => Input.GetKeyDown(KeyCode.Escape);

    /// <summary>
    /// Escape closes what is being aimed: true when Escape was pressed and <paramref name="open"/>; the press is then
    /// marked used, so it neither closes a panel nor pauses the game.
    /// </summary>
    public static bool TakeCancelKey(bool open)
    {
        if (!open || !CancelKeyDown()) return false;
        World.Current.Input.ConsumeKey(KeyCode.Escape);
        return true;
    }
}
