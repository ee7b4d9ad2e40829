/*
 * Covers the way from the Set_Catapult button to a flying stone. A press opens a marker; dropping
 * it inside a zone creates a target, hands it to the catapult as posFire and starts the cooldown,
 * while ShootTo does the same without a marker. Field builds the button, the catapult and one zone
 * around the origin. Templates go into the shared resource cache, which Dispose clears after a
 * test.
 */
using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Castle;

public class CatapultTests : IDisposable
{
    // Stand-ins put under shipped template paths go with the test.
    public void Dispose() => Resources.ClearCache();

    /// <summary>
    /// The damage given here goes into the level 0 sheet as the upper bound of the draw. The
    /// catapult does not take it over until SetAspects is called, so tests that need range, damage
    /// or looks call that first.
    /// </summary>
    private static (Set_Catapult Button, Catapult Catapult) Field(int damage = 10)
    {
        Reset(("UpgradeCatapultAspect0", "Look:1"), ("UpgradeCatapultDescription0", "Range:3\r\nDamage:" + damage));
        Zone(Vector2.Zero, new Vector2(6, 6));
        var catGo = new GameObject("Catapult");
        // Kept inactive until the template, parts and sprites are assigned, so that the component
        // does not wake up without them.
        catGo.SetActive(false);
        catGo.AddComponent<SpriteRenderer>();
        var idle = new GameObject("Idle");
        idle.AddComponent<SpriteRenderer>();
        var cat = catGo.AddComponent<Catapult>();
        cat.bulletIdle = idle;
        var stone = Resources.CreateAsset("Stone");
        stone.AddComponent<ParabolExplosion>().enabled = false;
        cat.bullet = stone;
        cat.parts = Enumerable.Range(0, 4).Select(i => { var p = new GameObject("Part" + i); p.AddComponent<SpriteRenderer>(); return (GameObject?)p; }).ToList();
        // All four sets share one array, so "Look:1" gives the l1 sprite to whichever part is
        // checked.
        cat.backAspects = cat.armAspects = cat.frontAspects = cat.bulletIdleAspects = new[] { Sprite.Get("l0"), Sprite.Get("l1") };
        cat.aspectDestroy = Sprite.Get("ruin");
        catGo.SetActive(true);
        var marker = Resources.CreateAsset("Marker");
        marker.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        marker.AddComponent<CatapultPos>();
        var buttonGo = new GameObject("CatapultButton");
        buttonGo.transform.position = new Vector3(-8, -4, 0);
        var button = buttonGo.AddComponent<Set_Catapult>();
        button.CatapultPos = marker;
        button.colddown = 5;
        button.glow = new GameObject("Glow");
        button.cancel = new GameObject("Cancel");
        Frames(2);
        return (button, cat);
    }

    [Fact]
    public void TheMarkerDroppedOnAZoneOrdersTheShotThereAndStartsTheCooldown()
    {
        var (button, cat) = Field();
        cat.SetAspects();
        Assert.Equal((3, 10), (cat.range, cat.damage));
        Assert.Same(Sprite.Get("l1"), cat.parts[1]!.GetComponent<SpriteRenderer>()!.sprite);
        button.OnPointerDown(new PointerEventData());
        Assert.True(Drag.block);
        Assert.True(button.cancel!.activeSelf);
        DragTo(new Vector2(9, 9)); // outside: nothing fires, the marker stays
        Assert.Null(GameObject.Find("CatapulBulletTarget"));
        Assert.False(button.countTime);
        // A failed drop gives the camera back although the marker stays open for another try.
        Assert.False(Drag.block);
        DragTo(new Vector2(1, 2));
        var target = GameObject.Find("CatapulBulletTarget")!;
        Assert.Equal(new Vector3(1, 2, 0), target.transform.position);
        // The catapult aims at the very object the drop created, not at a copy of its position.
        Assert.Same(target, cat.posFire);
        Assert.True(button.countTime);
        Assert.False(button.glow!.activeSelf);
        Seconds(0.6f);
        // Compared with == because a destroyed engine object equals null while the reference
        // itself is still there; Assert.Null would look at the reference.
        Assert.True(button.Catapult == null);
    }

    /// <summary>
    /// The bound itself is never drawn: 10 gives 1 to 9. A bound of 1 leaves an empty range, which
    /// still yields 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(10, 1, 9)]
    public void AStoneCarriesDamageFromOneBelowTheBound(int damage, int min, int max)
    {
        var (_, cat) = Field(damage);
        cat.SetAspects();
        // No button has ordered a shot here, so the target that Shoot aims at is set by hand.
        cat.posFire = new GameObject("T");
        // Forty shots, because one random draw could fall inside the range by luck.
        for (int i = 0; i < 40; i++) cat.Shoot();
        var stones = EngineObject.FindObjectsOfType<ParabolExplosion>(true).Where(p => p.gameObject.activeInHierarchy).ToList();
        Assert.Equal(40, stones.Count);
        Assert.All(stones, s => Assert.InRange(s.Dame, min, max));
        Assert.All(stones, s => Assert.Equal(3, s.range));
    }

    /// <summary>
    /// The marker can be closed with Escape or with a second press of the button that opened it.
    /// Neither fires, so no cooldown starts.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheMarkerFreesTheCamera(bool escape)
    {
        var (button, _) = Field();
        button.Shoot();
        Assert.True(Drag.block);
        if (escape)
        {
            World.Current.Input.SetKey(KeyCode.Escape, true);
            Frames();
            World.Current.Input.SetKey(KeyCode.Escape, false);
        }
        else button.Shoot();
        Frames();
        Assert.True(button.Catapult == null);
        Assert.False(Drag.block);
        Assert.False(button.countTime);
    }

    [Fact]
    public void TheAutomaticShotFiresAtOnceUnlessCooling()
    {
        var (button, cat) = Field();
        button.ShootTo(new Vector2(2, -1));
        Assert.True(button.countTime);
        Assert.Equal(new Vector3(2, -1, 0), cat.posFire!.transform.position);
        var first = cat.posFire;
        button.ShootTo(new Vector2(0, 0));
        // A refused shot leaves the earlier target in place, which is how the test tells that
        // nothing was fired.
        Assert.Same(first, cat.posFire);
        button.CheckUpgrades();
        Assert.Equal(5f, button.timer);
    }

    [Fact]
    public void TheButtonShownAgainWhileCoolingIsReadyOnItsNextFrame()
    {
        var (button, cat) = Field();
        button.ShootTo(new Vector2(2, -1));
        Seconds(1f);
        Assert.True(button.countTime);
        button.gameObject.SetActive(false);
        Seconds(1f);
        button.gameObject.SetActive(true);
        Frames(1);
        // About 3 of the 5 seconds would still be left if the cooldown had gone on while hidden.
        // Instead the first frame after showing makes the button ready with a full timer.
        Assert.False(button.countTime);
        Assert.Equal(5f, button.timer);
        Assert.True(button.glow!.activeSelf);
        var first = cat.posFire;
        button.ShootTo(new Vector2(0, 1)); // ready: a shot goes at once
        // A new target object proves that a second shot was really ordered.
        Assert.NotSame(first, cat.posFire);
        Assert.True(button.countTime);
    }

    [Fact]
    public void AnotherDeployButtonsPressClosesTheMarkerAndResetStartsAFullCooldown()
    {
        var (button, _) = Field();
        var card = Card<Set_LightGolem>(null);
        Frames();
        button.Shoot();
        Assert.True(button.Catapult != null);
        // Pressing another deploy button has to close this one's marker and cancel button, so that
        // two placements are not open together.
        card.PressFromPointer();
        Frames(2);
        Assert.True(button.Catapult == null);
        Assert.False(button.cancel!.activeSelf);
        // ResetCatapult starts the cooldown without any shot, from the full 5 seconds.
        button.ResetCatapult();
        Assert.True(button.countTime);
        Assert.Equal(5f, button.timer);
    }

    [Fact]
    public void ALockedCatapultHidesItsIdleStoneUntilItsLooksAreSet()
    {
        var (_, cat) = Field();
        // Field has not called SetAspects, so the idle stone is still hidden.
        Assert.False(cat.bulletRend!.enabled);
        cat.destroyed = true;
        // For a destroyed catapult the ruin goes on the main renderer and the parts lose their
        // sprites, but the idle stone's renderer is switched on as well.
        cat.SetAspects();
        Assert.True(cat.bulletRend.enabled);
        Assert.Same(Sprite.Get("ruin"), cat.spriteR!.sprite);
        Assert.Null(cat.parts[0]!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(cat.spriteR!.enabled);
    }
}
