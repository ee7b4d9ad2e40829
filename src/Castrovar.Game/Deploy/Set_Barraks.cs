/*
 * Runs the barracks ability from press to cooldown. A press goes through OnPointerDown to
 * SpawnBarrak, which ignores it while a cooldown runs or the battle is not under way, clears the
 * standing soldiers and starts the StartSpawn coroutine. That coroutine reads the soldier list and
 * each soldier's stats from StatSheet and places the soldiers one by one at posSpawn, each with
 * its own rally point from origins. Meanwhile Update counts timer down through
 * DeployButtons.TickCooldown; countTime both keeps that countdown running and blocks further
 * presses.
 */
using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The castle's barracks ability button: every live barracks soldier vanishes and a fresh squad marches out of
/// the barracks, one soldier every 1.5 s, as the barracks level's soldier list says. Not a deploy button.
/// </summary>
public class Set_Barraks : Behaviour, IPointerDownHandler
{
    private static readonly string[] LineBreaks = { "\r\n", "\n" };

    public new string name = "Barraks";
    public float colddown;
    [NonSerialized] public Image? imgColddown;
    [NonSerialized] public float timer;
    [NonSerialized] public bool countTime;
    [NonSerialized] public GameObject? posSpawn;
    [NonSerialized] public Vector3[]? origins;
    public GameObject? glow;
    /// <summary>The button belongs to the defending castle of an attack battle.</summary>
    public bool multiplayer;
    public Sprite? imgHealthBar;
    /// <summary>The sortie's barracks level.</summary>
    public int level;

    protected override void Awake() => SetUp();

    /// <summary>
    /// On first use Start sets timer back to colddown. On a later re-enable the zero stands, so the
    /// next Update ends a running cooldown and lights the glow.
    /// </summary>
    protected override void OnEnable() => timer = 0;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        imgColddown = DeployButtons.CooldownImage(transform);
        StartDataFort();
        timer = colddown;
    }

    public void OnPointerDown(PointerEventData eventData) => SpawnBarrak();

    /// <summary>The sortie.</summary>
    public void SpawnBarrak()
    {
        if (!Manager.isStarted) { countTime = false; return; }
        if (countTime || Manager.isFinishing) return;
        // The search also returns inactive soldiers, so the activeInHierarchy test limits Die to
        // those on the field.
        foreach (var s in FindObjectsOfType<BarrackSoldier>(true))
            if (s.gameObject.activeInHierarchy) s.Die(3);
        StartCoroutine(StartSpawn());
        // Set whatever StartSpawn finds, so a sortie that ends early for want of data still costs
        // the cooldown.
        countTime = true;
        SetTimerOn();
    }

    /// <summary>Takes the spawn and rally points from the scene's barracks building.</summary>
    public void StartDataFort()
    {
        var fort = GameObject.Find("FortBarraks");
        var f = fort != null ? fort.GetComponent<FortBarraks>() : null;
        if (f == null) return;
        posSpawn = f.posSpawn;
        origins = f.origins;
    }

    public IEnumerator StartSpawn()
    {
        if (posSpawn == null || origins is null) StartDataFort();
        // In multiplayer, level keeps the value it was given; otherwise the saved level overwrites
        // it at each sortie, with 0 as the default.
        if (!multiplayer) level = SaveManager.GetInt(name + "upgrade", 0);
        var list = StatSheet.Get("Upgrade" + name + "Description" + level.ToString(CultureInfo.InvariantCulture));
        if (list is null) yield break;
        var pieces = list.Split(':');
        if (pieces.Length < 2) yield break;
        // Only the text between the first colon and any second one counts: "Squad:1|x|2" gives the
        // entries 1, x and 2.
        var entries = pieces[1].Trim().Split('|');
        var template = Resources.Load("Barracks/BarrackSoldier");
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // An x leaves its rally point empty and costs no wait: in 1|x|2 the last soldier still
            // takes origins[2].
            if (entry == "x") continue;
            var sheet = StatSheet.Get("Upgrade" + name + "WallDescription" + entry);
            if (sheet is null) yield break;
            var lines = sheet.Split(LineBreaks, StringSplitOptions.None);
            if (!Piece(lines, 0, out int damage) || !Piece(lines, 1, out int health)) yield break;
            if (!int.TryParse(entry.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int soldierLevel)) yield break;
            // Entries beyond the last rally point, or a scene without a barracks, end the sortie.
            if (template == null || posSpawn == null || origins is null || i >= origins.Length) yield break;
            var soldier = Instantiate(template, posSpawn.transform.position);
            var bs = soldier.GetComponent<BarrackSoldier>();
            if (bs != null)
            {
                bs.UpgradeProperty(damage, health, origins[i], soldierLevel);
                bs.defenseModeP = multiplayer;
            }
            if (multiplayer)
            {
                var slider = soldier.transform.Find("HealBar")?.Find("slider");
                var sr = slider != null ? slider.GetComponentInChildren<SpriteRenderer>() : null;
                if (sr != null) sr.sprite = imgHealthBar;
            }
            soldier.GetComponentInChildren<ChangeColor>()?.SetColorLevel(soldierLevel);
            yield return new WaitForSeconds(1.5f);
        }
        yield return null;
    }

    /// <summary>
    /// Reads the whole number after the first colon of a line, so "Damage: 12" gives 12. A missing
    /// line, a missing colon or unreadable text gives false with value 0, which ends the sortie.
    /// </summary>
    private static bool Piece(string[] lines, int index, out int value)
    {
        value = 0;
        if (index >= lines.Length) return false;
        var parts = lines[index].Split(':');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
    }

    public void SetTimerOn() { if (glow != null) glow.SetActive(false); }

    public void EnableCard() { if (glow != null) glow.SetActive(true); }

    public void DisableCard() { if (glow != null) glow.SetActive(false); }

    protected override void Update()
    {
        if (DeployButtons.TickCooldown(ref timer, ref countTime, colddown, imgColddown)) EnableCard();
    }
}
