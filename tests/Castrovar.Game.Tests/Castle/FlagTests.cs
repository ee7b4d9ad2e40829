/*
 * Checks where a barracks' flag settles by itself and what moving it does to knights and enemies.
 * PathAt makes the tagged objects the flag looks for, and they have to exist before the first
 * frame runs. The barracks and the lone knight come from the helpers of FieldBarracksTests and
 * KnightTests.
 */
namespace Castrovar.Game.Tests.Castle;

public class FlagTests : CastleTest
{
    private static GameObject PathAt(Vector2 at)
    {
        var p = new GameObject("Path") { tag = "Path" };
        p.transform.position = new Vector3(at.X, at.Y, 0);
        return p;
    }

    [Fact]
    public void The_flag_goes_to_the_nearest_path_object_the_first_listed_winning_a_tie()
    {
        CastleFixture.Reset();
        // This one and the next are both 2 away, so only the order of creation separates them; the
        // third is farther and must lose.
        var first = PathAt(new Vector2(2, 0));
        PathAt(new Vector2(-2, 0));
        PathAt(new Vector2(5, 5));
        var b = FieldBarracksTests.Barracks(true);
        CastleFixture.Frames(1);
        Assert.Equal(first.transform.position, b.Flag!.position);
    }

    [Fact]
    public void Without_a_path_within_a_hundred_the_flag_goes_to_the_origin()
    {
        CastleFixture.Reset();
        PathAt(new Vector2(150, 0));
        var go = new GameObject("B");
        // Placed off the origin, so that a flag which simply stayed with its parent would fail the
        // check.
        go.transform.position = new Vector3(3, 3, 0);
        var flag = new GameObject("Flag");
        flag.transform.SetParent(go.transform, false);
        flag.AddComponent<FlagPos>();
        CastleFixture.Frames(1);
        Assert.Equal(Vector3.Zero, flag.transform.position);
    }

    [Fact]
    public void Placing_the_flag_recalls_the_fighting_knights_and_releases_their_enemies()
    {
        CastleFixture.Reset();
        PathAt(new Vector2(0, -1));
        var b = FieldBarracksTests.Barracks(true);
        CastleFixture.Seconds(6f);
        var enemy = CastleFixture.Enemy(new Vector2(5, 5));
        var fighter = b._k1!;
        var idle = b._k2!;
        fighter.target = enemy.gameObject;
        // The fighter targets the enemy while the third knight is the one recorded on it, so the
        // release has to clear the link whoever holds it.
        enemy._KnightToFight = b._k3!.gameObject; // held by another knight too
        var zone = b.transform.Find("Zone")!.gameObject;
        var flagPart = b.transform.Find("Flag")!.Find("Pole")!.GetComponent<Flag>()!;
        Assert.Equal(zone, flagPart.Zone);
        zone.SetActive(true);
        zone.GetComponent<ZoneClick>()!.PlaceAt(new Vector3(1, -1, 10));
        Assert.False(zone.activeSelf);
        Assert.Equal(new Vector3(1, -1, 10), b.Flag!.position);
        Assert.Null(fighter.target);
        Assert.Null(enemy._KnightToFight);
        // Only the knight with a target is pulled back: it may not move freely until it reaches
        // the rally point, while the idle one keeps allowMove.
        Assert.False(fighter.allowMove);
        Assert.True(fighter.MustReturn);
        Assert.True(idle.allowMove);
        Assert.Single(EngineObject.FindObjectsOfType<DestroyPartical>(), d => d.name.StartsWith("Flag"));

        CastleFixture.Seconds(4f);
        var rally = new Vector3(1, -1, 10) + b.offset1;
        Assert.Equal(rally.X, fighter.transform.position.X, 3);
        Assert.True(fighter.allowMove);
    }

    [Fact]
    public void A_recalled_knight_chooses_no_enemy_until_it_stands_at_its_rally_point()
    {
        CastleFixture.Reset();
        var k = KnightTests.Knight(Vector2.Zero);
        CastleFixture.Frames(1);
        var e = CastleFixture.Enemy(new Vector2(0.3f, 0));
        // Sets the recalled state by hand: the enemy is just 0.3 away and the rally point 3, so a
        // knight free to choose would have taken the enemy.
        k.allowMove = false;
        k.positionFlag = new Vector3(3, 0, 0);
        CastleFixture.Seconds(0.5f);
        Assert.Null(k.target);
        Assert.Null(e._KnightToFight);
    }
}
