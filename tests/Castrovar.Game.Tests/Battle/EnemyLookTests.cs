using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>A shipped enemy's walk and strike poses show on its body as drawn; the enemy itself, its collider and its bars stay where it walks.</summary>
public class EnemyLookTests
{
    [Theory]
    [InlineData("Enemies/Soldier")]
    [InlineData("Enemies/Archer")]
    [InlineData("Enemies/Warlord")]
    public void A_walking_enemy_bobs_as_drawn_while_it_and_its_collider_keep_to_its_step(string template)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var enemy = ShippedBattle.Place(template, new Vector2(-3f, 0.3f));
        var walker = enemy.GetComponent<EnemyController>()!;
        var body = enemy.GetComponent<SpriteRenderer>()!;
        var box = enemy.GetComponent<BoxCollider2D>()!;
        var bar = enemy.transform.Find("HealBar")!;
        float highest = 0f;
        int walked = 0;
        for (int f = 0; f < 240; f++)
        {
            game.World.Step(1f / 60f);
            if (!walker.isMoving || walker.isAttacking) continue;
            walked++;
            // The transform is where the step put it: on the straight line between the step's ends.
            var on = walker.startPosition + (walker.endPosition - walker.startPosition) * Math.Clamp(walker.t, 0f, 1f);
            Assert.Equal(on.X, enemy.transform.position.X, 4);
            Assert.Equal(on.Y, enemy.transform.position.Y, 4);
            Assert.Equal(enemy.transform.position.Y, box.bounds.center.Y, 4);
            Assert.Equal(enemy.transform.position.Y + bar.localPosition.Y * enemy.transform.lossyScale.Y, bar.position.Y, 4);
            // What is drawn is the body raised by the walk's bob (0.04 world units at most).
            var draw = new RecordingDraw();
            var ctx = new PaintContext(draw, Camera.main, 1280, 720);
            body.Paint(ctx);
            var drawnY = Assert.Single(draw.Sprites).Dest.Centre.Y;
            float raised = (ctx.ToScreen(enemy.transform.position).Y - drawnY) / ctx.PixelsPerUnit;
            Assert.InRange(raised, -1e-3f, 0.04f * enemy.transform.lossyScale.Y + 1e-3f);
            highest = MathF.Max(highest, raised);
        }
        Assert.True(walked > 60, $"the enemy walked {walked} frames");
        Assert.True(highest > 0.01f, $"the body was drawn at most {highest} above the enemy");
    }

    /// <summary>
    /// The depth order follows the enemy on every frame: while it walks, and once it stands (when its order stops being
    /// rewritten) also after it is pushed, on the frame after the push, as before.
    /// </summary>
    [Theory]
    [InlineData("Enemies/Soldier")]
    [InlineData("Enemies/Archer")]
    public void A_shipped_enemys_depth_order_follows_it_walking_standing_and_pushed(string template)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var enemy = ShippedBattle.Place(template, new Vector2(-3f, 0.3f));
        var iso = enemy.GetComponent<IsometricObject>()!;
        var body = enemy.GetComponent<SpriteRenderer>()!;
        var slider = enemy.transform.Find("HealBar/slider")!.GetComponent<Renderer>()!;
        int expected() => IsometricObject.OrderFor(enemy.transform.position.Y, iso.TargetOffset);
        for (int f = 0; f < 120; f++)
        {
            game.World.Step(1f / 60f);
            Assert.Equal(expected(), body.sortingOrder);
        }
        var walker = enemy.GetComponent<EnemyController>()!;
        walker.AllowMove = false; // it stands: nothing moves it
        game.World.Run(30);
        Assert.Equal(expected(), body.sortingOrder);
        for (int push = 1; push <= 3; push++)
        {
            enemy.transform.position += new Vector3(0f, -0.37f, 0f);
            game.World.Step(1f / 60f);
            Assert.Equal(expected(), body.sortingOrder);
            Assert.Equal(expected() + 1, slider.sortingOrder);
            game.World.Run(10);
        }
    }
}
