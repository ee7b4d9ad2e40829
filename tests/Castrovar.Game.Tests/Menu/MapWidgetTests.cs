/*
 * Checks two small map components on objects built by hand: a label that cycles through the game
 * modes, and a flag that starts a tutorial level's conquest. The label needs just a bare world,
 * while the flag needs a launched game because its tap loads a scene. Both work on static fields,
 * which the tests set first and put back at the end.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Menu;

/// <summary>The mode label and the tutorial map's level flag.</summary>
public class MapWidgetTests
{
    [Theory]
    [InlineData(0, "Normal")]
    [InlineData(2, "Vertical")]
    [InlineData(3, "Easy")] // after the last, the first
    public void The_mode_label_steps_through_the_four_modes(int from, string shown)
    {
        World.Reset(1);
        // Set before the component is added, since the label takes its first text from this static
        // index.
        ChangeMode.number = from;
        var label = new GameObject("Mode").AddComponent<Text>();
        var mode = label.gameObject.AddComponent<ChangeMode>();
        World.Current.Run(1);
        Assert.Equal(ChangeMode.Names[from], label.text);
        mode.Change();
        Assert.Equal(shown, label.text);
        ChangeMode.number = 0;
    }

    [Theory]
    [InlineData(false, true)]  // a tap on the flag alone loads its conquest
    [InlineData(true, false)]  // a panel lying over it takes the tap
    public void A_tutorial_flag_hands_its_level_over_keeping_the_type_and_loads_the_conquest(bool covered, bool loads)
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // A value no battle here uses, so any write to the type by the flag would show.
        SpawnLevel.type = 7;
        SpawnLevel.level = "100";
        var flag = new GameObject("Flag");
        flag.AddComponent<SpriteRenderer>();
        flag.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var tutorial = flag.AddComponent<LevelTutorial>();
        tutorial.indexLV = "1-3";
        tutorial.GreyFlag = Sprite.Get("flag_neutral");
        // Two larger boxes at the flag's own position stand in for a panel's colliders.
        if (covered)
            for (int i = 0; i < 2; i++) new GameObject("Over" + i).AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        game.World.Step(1f / 60f);
        Assert.Equal("flag_neutral", flag.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.True(flag.GetComponent<Collider2D>()!.enabled);
        tutorial.Tap();
        Assert.Equal(loads ? "1-3" : "100", SpawnLevel.level);
        Assert.Equal(7, SpawnLevel.type);
        // Stops as soon as the conquest is active. In the covered case it runs the full ten
        // seconds, so a late load would be caught too.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != Menu_Manager.ConquestIndex; i++) game.World.Step(1f / 60f);
        Assert.Equal(loads, SceneManager.GetActiveScene().buildIndex == Menu_Manager.ConquestIndex);
        SpawnLevel.type = 1;
    }
}
