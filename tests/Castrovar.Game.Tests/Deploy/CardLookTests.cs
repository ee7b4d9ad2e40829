/*
 * Walks the catalogue rows, loads each row's card and ghost from Resources, and collects the gaps
 * in one list, so a single failure names them all.
 */
namespace Castrovar.Game.Tests.Deploy;

/// <summary>Every deploy card shows its unit's face, and every ghost draws the unit being placed.</summary>
public class CardLookTests
{
    [Fact]
    public void EveryCardIconAndGhostHasTheUnitsSprite()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var missing = new List<string>();
        int cards = 0;
        foreach (var row in DeployCatalogue.Rows)
        {
            var card = Resources.Load("SpecialUnits/" + row.KeyId);
            if (card == null) { missing.Add(row.KeyId + ": no card"); continue; }
            cards++;
            var icon = card.transform.Find("Icon")?.GetComponent<Image>();
            if (icon?.sprite is null) missing.Add(row.KeyId + ": card icon");
            var ghost = Resources.Load("SpecialUnits/Ghosts/" + row.KeyId);
            // A row with no ghost asset passes; `true` takes in renderers on inactive children
            // too.
            if (ghost != null && ghost.GetComponentsInChildren<SpriteRenderer>(true).Any(r => r.sprite is null))
                missing.Add(row.KeyId + ": ghost");
        }
        // An empty catalogue would also leave the list empty, so this count stops the test passing
        // on nothing.
        Assert.True(cards > 0);
        Assert.True(missing.Count == 0, "without a look: " + string.Join(", ", missing));
    }
}
