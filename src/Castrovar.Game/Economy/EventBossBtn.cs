/*
 * Puts a short caption effect over an event button and sets the height of its info panel.
 * ShowText1 and ShowText2 go through ShowText, which picks a template by EventID, keeps the
 * created object in TextEvent and schedules ShowTextEnd to remove it. ChangePosInfo works apart
 * from that state.
 */
namespace Castrovar.Game;

/// <summary>The text effects of an event button, called by its animation: a caption effect created over the button, faded in, gone after 1 s.</summary>
public class EventBossBtn : Behaviour
{
    public const float TextSeconds = 1f;

    public Transform? TextEventPos;
    [NonSerialized] public GameObject? TextEvent;
    public int EventID;
    public GameObject? InfoCustom;
    public List<float> InfoCustomPosY = new();

    public void ShowText1() => ShowText(1);

    /// <summary>
    /// Differs from ShowText1 only for event 1; EffectPath ignores the number for other ids.
    /// </summary>
    public void ShowText2() => ShowText(2);

    private void ShowText(int which)
    {
        // Removed before the template lookup, so a call that finds no template still clears the
        // earlier caption.
        if (TextEvent != null) Destroy(TextEvent);
        TextEvent = null;
        var path = EffectPath(which);
        if (path is null || TextEventPos is null || Resources.Load(path) is not { } asset) return;
        TextEvent = Instantiate(asset, TextEventPos.position, 0f);
        TextEvent.transform.SetParent(TextEventPos, true);
        TextEvent.GetComponent<UIFader>()?.FadeIn();
        Invoke(nameof(ShowTextEnd), TextSeconds);
    }

    /// <summary>The effect's template for this event; null for an id without one.</summary>
    public string? EffectPath(int which) => EventID switch
    {
        1 => "SpecialBattleEvents/Event1TextEffect" + (which == 2 ? "2" : "1"),
        2 => "SpecialBattleEvents/Event2TextEffect1",
        3 => Event3Done() ? "SpecialBattleEvents/Event3TextEffect2" : "SpecialBattleEvents/Event3TextEffect1",
        _ => null,
    };

    private static bool Event3Done()
    {
        // Fields pads a short record, so indexes 1 and 2 exist; 4 of 4 picks effect 2, 3 of 4
        // effect 1.
        var f = EventRecords.Fields(3);
        return EventRecords.IntField(f[1]) == EventRecords.IntField(f[2]);
    }

    public void ShowTextEnd()
    {
        if (TextEvent != null) Destroy(TextEvent);
        TextEvent = null;
    }

    public void ChangePosInfo(int index)
    {
        // Without a panel, or with an index outside the list, the position stays unchanged.
        if (InfoCustom is null || index < 0 || index >= InfoCustomPosY.Count) return;
        var p = InfoCustom.transform.localPosition;
        InfoCustom.transform.localPosition = new Vector3(p.X, InfoCustomPosY[index], p.Z);
    }
}
