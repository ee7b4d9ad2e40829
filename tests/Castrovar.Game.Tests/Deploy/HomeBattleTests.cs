/*
 * Plays whole levels of the home castle by script, to show that the starter deck makes the
 * difference between losing and winning. Play builds a new world, starts the waves through the
 * hub's own button, then alternates between reading the state of the battle, working the cards and
 * letting a quarter second pass, until the level is won, lost or out of time. The test calls it
 * once without cards and once with them. The static world stays as the second run left it, so the
 * units counted at the end are those of that run.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Deploy;

/// <summary>The shipped home castle played headless: the starter deck deployed by a scripted player, or the wall archers alone.</summary>
public class HomeBattleTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test; the pool, probe and template cache are static and would
    /// otherwise reach the next test.
    /// </summary>
    public void Dispose()
    {
        Resources.ClearCache();
        ObjectPool.SharedInstance = null;
        FieldProbe.Current = new PhysicsFieldProbe();
        HubFixture.Reset();
    }

    private static readonly string[] StarterDeck = { "MilitiaUnit", "LightArcher", "LightGolem" };

    /// <summary>
    /// Won and Lost are both false when the time ran out; the test prints the record as its failure
    /// message.
    /// </summary>
    private sealed record Outcome(bool Won, bool Lost, int Deploys, float Seconds, int Enemies, HashSet<string> Placed);

    private static Outcome Play(int level, bool deploy, float maxSeconds = 240f)
    {
        HubFixture.Reset();
        Resources.ClearCache(); // the shipped templates, not those other tests put in their place
        FieldProbe.Current = new PhysicsFieldProbe();
        ObjectPool.SharedInstance = null;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        // Both runs start from the same random state, so a result can be repeated.
        Random.InitState(7);
        HubFixture.Online(true);
        HubFixture.Rewards();
        HubFixture.Tutorials();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        StatsManager.instance = stats;
        SaveManager.SetInt("InfiniteLevel", level);
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        HubFixture.Frames(2);
        var hub = Manager._instance!;
        HubFixture.Seconds(0.2f);
        hub.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();

        var cards = new List<DeployCard>();
        if (deploy)
            for (int i = 0; i < StarterDeck.Length; i++)
            {
                var card = EngineObject.Instantiate(Resources.Load("SpecialUnits/" + StarterDeck[i])!, new Vector3(-6 + i, -4.5f, 0));
                cards.Add(card.GetComponent<DeployCard>()!);
            }
        HubFixture.Frames(1);
        int deploys = 0, enemiesSeen = 0;
        var placed = new HashSet<string>();
        var seen = new HashSet<GameObject>();
        float t = 0;
        // t counts only the quarter-second waits; the two frames each drop takes are not added, so
        // a run may last a little longer than maxSeconds.
        for (; t < maxSeconds; t += 0.25f)
        {
            // An enemy is found again on each pass while it lives, so the set makes it count once.
            foreach (var e in GameObject.FindGameObjectsWithTag("Enemy")) if (seen.Add(e)) enemiesSeen++;
            // A win shows as the saved level rising above the starting one. It is checked before
            // isFinishing, so a finish that also raised the level is not reported as a loss.
            if (SaveManager.GetInt("InfiniteLevel") > level) return new(true, false, deploys, t, enemiesSeen, placed);
            if (Manager.isFinishing) return new(false, true, deploys, t, enemiesSeen, placed);
            foreach (var card in cards)
            {
                // A card that is counting down or still has a ghost open is left for a later pass.
                if (card.countTime || card.Ghost != null) continue;
                // A press that opens no ghost is skipped. Otherwise the drop height cycles with
                // the deploy count through -1.5, 0 and 1.5.
                card.PressFromPointer();
                if (card.Ghost == null) continue;
                // Drop it in front of the gate, in the middle of the field.
                World.Current.Input.MousePosition = new Vector2(3.5f, (deploys % 3 - 1) * 1.5f);
                World.Current.Input.SetButton(0, true);
                HubFixture.Frames(1);
                World.Current.Input.SetButton(0, false);
                HubFixture.Frames(1);
                // The countdown starting after the release is the sign that the drop was accepted;
                // a refused drop is not counted and the card is tried again.
                if (card.countTime) { deploys++; placed.Add(card.Row.KeyId); }
            }
            HubFixture.Seconds(0.25f);
        }
        return new(false, false, deploys, t, enemiesSeen, placed);
    }

    [Fact]
    public void TheStarterDeckWinsALowLevelThatTheWallArchersAloneLose()
    {
        var alone = Play(1, deploy: false);
        Assert.True(alone.Lost, alone.ToString());
        Assert.True(alone.Enemies > 0);

        var withDeck = Play(1, deploy: true);
        Assert.True(withDeck.Won, withDeck.ToString());
        Assert.Equal(StarterDeck.OrderBy(k => k), withDeck.Placed.OrderBy(k => k));
        // Every unit on the field came from a card, within each card's cap.
        foreach (var id in StarterDeck)
            Assert.InRange(DeployFixture.Alive(id), 0, 6);
    }
}
