/*
 * Runs the shipped home castle and checks what the player can see of it: the catapult only when it
 * is unlocked, and ruins in place of the gate and towers after a defeat. Objects may exist without
 * being visible, so the catapult tests count drawn renderers instead of looking for the object
 * alone.
 */
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Castle;

/// <summary>The shipped home castle shows the parts it has, and what is left of them after a defeat.</summary>
public class HomeCastleLookTests
{
    /// <summary>
    /// Inactive children are left out by GetComponentsInChildren. The filter then drops disabled,
    /// empty and fully transparent renderers, so it does not matter which way a part is hidden.
    /// </summary>
    private static List<SpriteRenderer> Drawn(GameObject root) =>
        root.GetComponentsInChildren<SpriteRenderer>().Where(r => r.isVisible && r.sprite != null && r.color.a > 0f).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_catapult_stands_on_the_field_only_once_the_castle_has_it(bool unlocked)
    {
        using var game = new TestGame();
        game.Launch();
        if (unlocked) SaveManager.SetInt("UnlockCatapultcastelUpgrade", 1);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
        var catapult = EngineObject.FindObjectOfType<Catapult>();
        // The catapult is in the level in both cases; when locked it is there but draws nothing.
        Assert.NotNull(catapult);
        Assert.Equal(unlocked, Drawn(catapult!.gameObject).Count > 0);
    }

    [Fact]
    public void A_bought_catapult_shows_at_once()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
        var catapult = EngineObject.FindObjectOfType<Catapult>()!;
        Assert.Empty(Drawn(catapult.gameObject));
        SaveManager.SetInt("UnlockCatapultcastelUpgrade", 1);                   // as the castle panel's block writes it
        Menu_Manager.UpdateCatapultAspect();                                     // as a purchase refreshes the castle
        // No frame runs between the refresh and this check, so the refresh itself must change the
        // look.
        Assert.NotEmpty(Drawn(catapult.gameObject));
    }

    [Fact]
    public void When_the_gate_falls_the_castle_stays_as_ruins_behind_the_defeat_panel()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
        var hub = Manager._instance!;
        hub.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        ShippedBattle.Seconds(game, 1f);
        var gate = EngineObject.FindObjectOfType<Door>()!;
        // Positions and ruin sprite names are copied, and ToList forces it now, because the gate
        // is destroyed after Die and takes these children with it.
        var looks = gate.GetComponentsInChildren<WallInfinite>().Select(w => (w.transform.position, w.aspectDestroy!.name)).ToList();
        Assert.Equal(3, looks.Count);                                             // the gate and its two towers
        gate.Die();
        ShippedBattle.Seconds(game, 2f);
        Assert.Null(EngineObject.FindObjectOfType<Door>());
        Assert.True(hub.panel_Over!.activeInHierarchy, "the defeat panel shows");
        // The ruins are separate objects that outlive the gate. They are recognised by the "Ruin"
        // name prefix, then each old piece must have one with its aspectDestroy sprite within 0.01
        // of its former place.
        var ruins = EngineObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.isVisible && r.sprite != null && r.gameObject.name.StartsWith("Ruin", StringComparison.Ordinal)).ToList();
        foreach (var (at, sprite) in looks)
            Assert.Contains(ruins, r => r.sprite!.name == sprite && Vector3.Distance(r.transform.position, at) < 0.01f);
    }
}
