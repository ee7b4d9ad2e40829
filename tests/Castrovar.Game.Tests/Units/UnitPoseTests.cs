/*
 * Instantiates each template that carries both a UnitBehaviour and an Animator, plays "Change" 1
 * with the other behaviours switched off, and requires the root's position to stay put. A pose
 * that moved the root would fight with the grid walk over the same position.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>The animation poses (bob, shake, swing) move a unit's look, never the unit: its grid walk owns its position.</summary>
public class UnitPoseTests
{
    public static IEnumerable<object[]> UnitTemplates()
    {
        // Rows are gathered outside the test body, so this cannot lean on the set-up done there.
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        foreach (var p in Resources.AllPaths().OrderBy(p => p, StringComparer.Ordinal))
        {
            var t = Resources.Load(p);
            if (t != null && t.GetComponent<UnitBehaviour>() != null && t.GetComponent<Animator>() != null) yield return new object[] { p };
        }
    }

    [Theory]
    [MemberData(nameof(UnitTemplates))]
    public void AWalkingPoseLeavesTheUnitWhereItStands(string path)
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var go = Instantiate(path);
        var anim = go.GetComponent<Animator>()!;
        Assert.True(anim.visual is not null && anim.visual != go.transform && anim.visual.IsChildOf(go.transform),
            $"{path}: the animator has no look of its own to move (set \"visual\" to a child holding the sprite)");
        Assert.Null(go.GetComponent<SpriteRenderer>());
        // Only the animator runs: the unit's own behaviours would walk it.
        foreach (var b in go.GetComponents<Behaviour>()) if (b is not Animator) b.enabled = false;
        var at = go.transform.position;
        anim.SetInteger("Change", 1);
        // 40 steps of 1/60 s play about 0.67 s of the pose.
        for (int i = 0; i < 40; i++) World.Current.Step(1f / 60);
        Assert.Equal(at, go.transform.position);
    }

    private static GameObject Instantiate(string path) => EngineObject.Instantiate(Resources.Load(path)!, new Vector3(1, 1, 0));
}
