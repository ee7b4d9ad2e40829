/*
 * Checks how SpawnLevel turns its static type, level and world fields into a level object in the
 * scene. Each spawning test resets the world through HubFixture, fills those fields before the
 * component is created, then steps one frame so that the component can act on them. The outcome is
 * read from the clone found by name and from Manager.isFinishing, which a spawn clears and an
 * unknown type leaves alone.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class HubHandOverTests
{
    private static GameObject LevelAsset(string path)
    {
        var asset = Resources.CreateAsset("Level");
        asset.transform.localPosition = new Vector3(1f, 2f, 0f);
        Resources.Add(path, asset);
        return asset;
    }

    private static SpawnLevel Component() => new GameObject("SpawnLevel").AddComponent<SpawnLevel>();

    /// <summary>
    /// Types 1 and 2 append the level to "Level/Level", and type 4 appends the world to
    /// "World/LevelManager". Type 3 ignores both: its two rows differ in level and world but expect
    /// Level/Level101.
    /// </summary>
    [Theory]
    [InlineData(1, "T100", "", "Level/LevelT100")]
    [InlineData(2, "1-5", "", "Level/Level1-5")]
    [InlineData(3, "4", "2", "Level/Level101")]
    [InlineData(3, "9", "1", "Level/Level101")]
    [InlineData(4, "", "3", "World/LevelManager3")]
    public void The_record_picks_the_template_and_starts_the_scene_unfinished(int type, string level, string world, string path)
    {
        HubFixture.Reset();
        // The template sits in the static Resources cache, so the finally block clears it even
        // when an assertion fails.
        try
        {
            LevelAsset(path);
            var menu = new GameObject("Menus").AddComponent<Menu_Manager>();
            SpawnLevel.type = type;
            SpawnLevel.level = level;
            SpawnLevel.world = world;
            // Set beforehand, so that finding it false later proves the spawn cleared it.
            Manager.isFinishing = true;

            Component();
            HubFixture.Frames(1);

            var created = GameObject.Find("Level(Clone)");
            Assert.NotNull(created);
            Assert.False(created.IsAsset);
            Assert.Equal(new Vector3(1f, 2f, 0f), created.transform.position);
            Assert.False(Manager.isFinishing);
            if (type == 4) Assert.Same(created, menu.LevelManager);
        }
        finally { Resources.ClearCache(); }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void Other_record_types_create_nothing_and_leave_the_battle_state(int type)
    {
        HubFixture.Reset();
        SpawnLevel.type = type;
        Manager.isFinishing = true;
        Component();
        HubFixture.Frames(1);
        Assert.True(Manager.isFinishing);
    }

    [Fact]
    public void A_missing_level_template_creates_nothing()
    {
        HubFixture.Reset();
        SpawnLevel.type = 2;
        SpawnLevel.level = "99-99";
        Component();
        HubFixture.Frames(1);
        Assert.Null(GameObject.Find("Level(Clone)"));
    }

    [Fact]
    public void InstanceHero_ends_a_frame_later_without_creating_anything()
    {
        HubFixture.Reset();
        var s = Component();
        HubFixture.Frames(1);
        Assert.Same(s, SpawnLevel._instace);
        s.InstanceHero(5);
        HubFixture.Frames(1);
        Assert.Equal(0, World.Current.Routines.Count);
    }
}
