/*
 * Fills the wall's archer slots from stat-sheet text. Start builds the saved level unless
 * InstTrop(int) has already built a given one and set setMultiplayer. Both routes end in Build,
 * which replaces the children of each filled slot with one archer. Set multiplayer before
 * building, because it is copied to each archer then.
 */
namespace Castrovar.Game;

/// <summary>Puts a wall archer into every slot that the castle's wall-archer level fills.</summary>
[Required(nameof(InstantiateTropsWall.posArchers))]
public class InstantiateTropsWall : Behaviour
{
    /// <summary>The castle part's name: level key name + "upgrade", sheets "Upgrade" + name + "Description"/"WallDescription".</summary>
    public new string name = "Archers";
    public List<Transform> posArchers = new();
    [NonSerialized] public bool multiplayer;
    [NonSerialized] public bool setMultiplayer;

    public const string ArcherTemplate = "WallGate/ArcherWall";

    protected override void Start()
    {
        if (!setMultiplayer) InstTrop();
    }

    /// <summary>Builds the archers of the stored level.</summary>
    public void InstTrop() => Build(SaveManager.GetInt(name + "upgrade", 0));

    /// <summary>Builds the archers of an opponent's level.</summary>
    public void InstTrop(int levelM)
    {
        Build(levelM);
        setMultiplayer = true;
    }

    private void Build(int level)
    {
        // The text after the first colon lists the slots: "1|x|2" puts a level 1 archer in slot 0,
        // skips slot 1 and puts a level 2 archer in slot 2.
        var sheet = StatSheet.Get("Upgrade" + name + "Description" + level);
        if (sheet is null) return;
        var parts = sheet.Split(':');
        if (parts.Length < 2) return;
        var slots = parts[1].Trim().Split('|');
        for (int i = 0; i < slots.Length; i++)
        {
            var entry = slots[i];
            if (entry == "x") continue;
            // Ends the whole build, leaving the slots filled so far as they are.
            if (i >= posArchers.Count || !posArchers[i]) return;
            var wall = StatSheet.Get("Upgrade" + name + "WallDescription" + entry);
            // Checked before the slot is cleared, so unreadable numbers do not remove the archer
            // standing there.
            if (!StatSheet.TryInt(wall, 0, out int damage) || !StatSheet.TryFloat(wall, 1, out float range)
                || !int.TryParse(entry, out int k))
                return;
            var slot = posArchers[i];
            // Loops over a copy, since destroying children can change the collection being read.
            foreach (var child in slot.children.ToArray()) Destroy(child.gameObject);
            var template = Resources.Load(ArcherTemplate);
            if (template is null) return;
            var go = Instantiate(template, slot);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localEulerZ = 0f;
            var archer = go.GetComponent<ArcherWall>();
            archer?.UpgradeProperty_Soldier(damage, range, k);
            go.GetComponentInChildren<ChangeColor>(true)?.SetColorLevel(k);
            if (archer is not null) archer.defenseMode = multiplayer;
        }
    }
}
