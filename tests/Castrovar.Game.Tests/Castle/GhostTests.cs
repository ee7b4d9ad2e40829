/*
 * Checks how units are placed from deploy cards: pressing a card opens a ghost, the pointer drags
 * it, and a release either places units and starts the card's cooldown or places nothing. Tests
 * reset the world, build zones, cards and, where cells matter, a grid, and run frames before the
 * first press. Single ghosts snap to one cell, squad ghosts snap and then give each member a cell
 * of its own choosing, and per-unit ghosts drop without snapping. Results are read from the live
 * units, the ghost's flags and the card's countTime.
 */
using Castrovar.Game.Tests.Deploy;
using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Castle;

public class GhostTests : IDisposable
{
    // The grid's collider probe is process-wide: give the next test the physics one back.
    public void Dispose()
    {
        // xUnit creates and disposes one instance of the class per test case, so this also runs
        // after a failed one.
        FieldProbe.Current = new PhysicsFieldProbe();
        Resources.ClearCache();
    }

    /// <summary>
    /// Cells lie on whole coordinates 0 to 5. The zone, centred on 2.5 and 6 wide, spans -0.5 to
    /// 5.5 and so covers them all with half a cell to spare. The cells passed in take no unit.
    /// </summary>
    private static (Set_LightGolem Card, IAGrid Grid) Field(params Vector2[] unplaceable)
    {
        Reset(("UpgradeLightGolemDescription0", Sheet(5, "5")));
        var grid = Grid(6, 6, unplaceable);
        Zone(new Vector2(2.5f, 2.5f), new Vector2(6, 6));
        var card = Card<Set_LightGolem>(SingleGhost(UnitTemplate<Golem>("LightGolem")));
        Frames();
        return (card, grid);
    }

    /// <summary>
    /// The ghost exists as soon as the press returns, so no frame is needed before its UnitPos is
    /// fetched.
    /// </summary>
    private static UnitPos OpenGhost(DeployCard card)
    {
        card.PressFromPointer();
        return card.Ghost!.GetComponent<UnitPos>()!;
    }

    /// <summary>
    /// In the first row (1.3, 2.4) is nearest to (1, 2). In the third, (3, 2) and (2, 3) both lie
    /// at a squared distance of 0.81 + 0.01 = 0.82, so the order of the search decides.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 2.4f, 1f, 2f)]
    [InlineData(4.6f, 0.2f, 5f, 0f)]
    [InlineData(2.1f, 2.1f, 3f, 2f)] // (2, 2) takes no unit; (3, 2) and (2, 3) tie and the earlier row wins
    public void ASingleUnitLandsOnTheNearestWalkablePlaceableCell(float x, float y, float cx, float cy)
    {
        var (card, _) = Field(new Vector2(2, 2));
        var ghost = OpenGhost(card);
        DragTo(new Vector2(x, y));
        var unit = LiveUnits().Single();
        Assert.Equal(new Vector3(cx, cy, 0), unit.transform.position);
        Assert.Equal("Knight", unit.tag);
        Assert.False(unit.attackMode);
        // After a valid drop the ghost stops following the pointer.
        Assert.False(ghost.move);
        Assert.True(card.countTime);
        // The ghost stays visible half a second, then goes.
        Seconds(0.45f);
        Assert.True(card.Ghost != null);
        Seconds(0.2f);
        Assert.True(card.Ghost == null);
    }

    [Fact]
    public void ADropOutsideTheZonesPlacesNothingAndStartsNoCooldown()
    {
        var (card, _) = Field();
        // Seven units already stand, so a count of 7 after the bad drop shows that none was added
        // or removed. The good drop at the end leaves 6: one unit comes and two of the others go.
        for (int i = 0; i < 7; i++) Unit<Golem>("LightGolem");
        var ghost = OpenGhost(card);
        // The pointer is held, not released, so that validity and tint can be read while the ghost
        // is still being dragged.
        Hold(new Vector2(10, 10));
        Assert.False(ghost.LastValid);
        Assert.Equal(PlacementGhost.InvalidTint, ghost.GetComponent<SpriteRenderer>()!.color);
        Release();
        Assert.Equal(7, Alive("LightGolem"));
        Assert.False(card.countTime);
        Assert.False(Drag.block);
        Assert.True(ghost.move);
        // The ghost goes on following, and a drop in a zone then places the unit.
        Hold(new Vector2(3, 3));
        Assert.True(ghost.LastValid);
        Assert.Equal(PlacementGhost.ValidTint, ghost.GetComponent<SpriteRenderer>()!.color);
        Release();
        Assert.Equal(6, Alive("LightGolem"));
        Assert.True(card.countTime);
    }

    [Fact]
    public void AReleaseNearTheCardOnlyFreesTheCamera()
    {
        var (card, _) = Field();
        card.transform.position = new Vector3(1, 1, 0);
        var ghost = OpenGhost(card);
        // About 0.36 from the card at (1, 1), and also inside the zone and over the grid. Only the
        // closeness to the card keeps the unit from being placed.
        DragTo(new Vector2(1.3f, 1.2f));
        Assert.Empty(LiveUnits());
        Assert.False(Drag.block);
        Assert.True(ghost.move);
        Assert.False(card.countTime);
    }

    [Fact]
    public void ASquadSnapsThenEachMemberTakesTheCellNearestItsMarker()
    {
        // The "3" in the sheet becomes cantUnits, so only the first three of the four markers get
        // a unit.
        Reset(("UpgradeGolemArmyDescription0", Sheet(4, "10", "3", "6")));
        Grid(6, 6);
        Zone(new Vector2(2.5f, 2.5f), new Vector2(6, 6));
        var unit = UnitTemplate<Golem>("GolemArmy");
        var card = Card<Set_GolemArmy>(SquadGhost(unit, new(0, 0), new(1.2f, 0), new(0.1f, 0.2f), new(0, 2)));
        Frames();
        // Set before the press and carried through the ghost to the units, which end up tagged
        // EnemyM and in attack mode.
        card.attackMode = true;
        card.PressFromPointer();
        Assert.Equal(3, card.Ghost!.GetComponent<MultipleUnitPos>()!.cantUnits);
        DragTo(new Vector2(2.2f, 1.9f));
        // Ordered by instance id, which is the order of creation and so that of the markers. From
        // (2, 2) the second marker is at (3.2, 2) and takes cell (3, 2); the third is at (2.1,
        // 2.2) and shares (2, 2) with the first.
        var placed = LiveUnits().OrderBy(u => u.gameObject.InstanceId).ToList();
        // The ghost snapped to (2, 2); the third marker's nearest cell is that of the first one.
        Assert.Equal(new[] { new Vector3(2, 2, 0), new Vector3(3, 2, 0), new Vector3(2, 2, 0) }, placed.Select(u => u.transform.position));
        Assert.All(placed, u => Assert.True(u.CompareTag("EnemyM") && u.attackMode));
        Assert.True(card.countTime);
        Seconds(0.25f);
        Assert.True(card.Ghost == null);
    }

    [Fact]
    public void ASquadOfNoneStillStartsTheCooldown()
    {
        // The unit count in the sheet is "0". The drop is still a valid one, so the cooldown
        // starts with nothing placed.
        Reset(("UpgradeGolemArmyDescription0", Sheet(4, "10", "0", "6")));
        Zone(Vector2.Zero, new Vector2(6, 6));
        var card = Card<Set_GolemArmy>(SquadGhost(UnitTemplate<Golem>("GolemArmy"), Vector2.Zero));
        Frames();
        card.PressFromPointer();
        DragTo(new Vector2(1, 1));
        Assert.Empty(LiveUnits());
        Assert.True(card.countTime);
    }

    [Fact]
    public void ASquadGhostWhoseFirstColliderMissesTheZoneIsInvalid()
    {
        Reset(("UpgradeGolemArmyDescription0", Sheet(4, "10", "1", "6")));
        // The zone touches the ghost's edge at (1.2, 1) but not its box (±0.2 around the centre) when dropped at (1, 1.5).
        var zone = Zone(new Vector2(1, 1), new Vector2(0.6f, 0.5f));
        var asset = SquadGhost(UnitTemplate<Golem>("GolemArmy"), Vector2.Zero);
        asset.GetComponent<EdgeCollider2D>()!.points = new List<Vector2> { new(-0.2f, -0.5f), new(0.2f, -0.5f) };
        var card = Card<Set_GolemArmy>(asset);
        Frames();
        card.PressFromPointer();
        // The zone spans y 0.75 to 1.25. The ghost's box starts at 1.3 and misses it, while the
        // edge lies at 1.5 - 0.5 = 1.0, inside. The overlap of the later collider does not make
        // the drop valid.
        DragTo(new Vector2(1, 1.5f));
        Assert.Empty(LiveUnits());
        Assert.False(card.countTime);
        Assert.NotNull(zone);
    }

    [Fact]
    public void PerUnitGhostsDropExactlyWhereReleasedAndPinnedOnesIgnoreThePointer()
    {
        Reset();
        Zone(Vector2.Zero, new Vector2(6, 6));
        var unit = UnitTemplate<Golem>("LightGolem");
        var go = new GameObject("Ghost");
        go.transform.position = new Vector3(-8, -4, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        var ghost = go.AddComponent<LightGolemPos>();
        ghost.Golem = unit;
        var cardGo = new GameObject("Card");
        // No card opened this ghost, so its button and cooldown are filled in by hand; the drop
        // needs them to start countTime.
        ghost.button = cardGo.AddComponent<Set_LightGolem>();
        ghost.button.colddown = 5;
        Frames();
        DragTo(new Vector2(1.37f, 0.42f));
        Assert.Equal(new Vector3(1.37f, 0.42f, 0), LiveUnits().Single().transform.position);
        Assert.True(ghost.button.countTime);

        var pinned = new GameObject("Pinned");
        pinned.AddComponent<BoxCollider2D>();
        var tut = new GameObject("Step");
        tut.AddComponent<Tutorial>();
        // The Tutorial child is in place before AssassinPos is added. The test never sets
        // forcePosition itself, yet finds it on, with the ghost at a fixed local position despite
        // the pointer at (2, 2).
        tut.transform.SetParent(pinned.transform, false);
        var p = pinned.AddComponent<AssassinPos>();
        Frames();
        Hold(new Vector2(2, 2));
        Release();
        Assert.True(p.forcePosition);
        Assert.Equal(new Vector3(0.5f, -0.8f, 0), pinned.transform.localPosition);
    }
}
