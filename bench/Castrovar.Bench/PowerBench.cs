using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The power ratings on the shipped stats table: a full attack deck of six cards (singles and squads of every rated
/// class) and a castle with every part unlocked, the deck at upgrade levels 0, 5 and 10. Target: under 0.5 ms for the
/// deck and the castle together.
/// </summary>
public static class PowerBench
{
    private static readonly string[] Deck = { "Lancer", "Golem", "HealerKnight", "Guard", "EliteArcherArmy", "GladiatorTridentNet" };

    public static void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        foreach (int level in new[] { 0, 5, 10 })
        {
            World.Reset(7);
            TypeRegistry.Register(typeof(GameBoot).Assembly);
            SaveManager.DeleteAll();
            var statsGo = new GameObject("Stats");
            statsGo.SetActive(false);
            var stats = statsGo.AddComponent<StatsManager>();
            stats.statsText = TextTableFile.Load("stats.json");
            StatsManager.instance = stats;
            for (int i = 0; i < Deck.Length; i++)
            {
                SaveManager.SetString("SUSlot" + (i + 1), Deck[i]);
                SaveManager.SetInt(Deck[i] + "upgrade", level);
            }
            foreach (var part in new[] { "Archers", "Barraks", "Catapult" })
            {
                SaveManager.SetInt("Unlock" + part + "castelUpgrade", 1);
                SaveManager.SetInt(part + "upgrade", level);
            }
            SaveManager.SetInt("Gateupgrade", level);
            SaveManager.SetInt("UpgradesGateMax", 10);
            var hub = new GameObject("Menu").AddComponent<Menu_Manager>();
            int check = 0;
            for (int i = 0; i < 200; i++) check += (hub.RateAttackDeck() ?? -1) + (Menu_Manager.RateCastle() ?? -1); // warm-up
            var times = new List<double>();
            for (int i = 0; i < 2000; i++)
            {
                var sw = Stopwatch.StartNew();
                check += (hub.RateAttackDeck() ?? -1) + (Menu_Manager.RateCastle() ?? -1);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            Program.AtMost($"deck and castle rated, level {level}, mean", Program.ReportTail($"deck and castle rated, level {level} (target 0.5 ms)", times).Mean, 0.5);
            if (check <= 0) Console.WriteLine("unexpected: a rating was unavailable");
        }
    }
}
