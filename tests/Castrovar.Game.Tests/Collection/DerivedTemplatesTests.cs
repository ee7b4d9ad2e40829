/*
 * Runs the Python generator named in a row with --full, which writes complete templates into a
 * temporary folder, then loads the one under test from there and the shipped one through Resources
 * and compares both trees as text. The generator is run anew for each row. It needs python3 on the
 * path and a build output folder somewhere below the one holding Castrovar.sln.
 */
using System.Diagnostics;
using Castrovar.Engine.Tests.Templates;

namespace Castrovar.Game.Tests.Collection;

/// <summary>
/// Shipped templates whose repeated objects are copies of one template with each copy's differences (the unit pages,
/// the deck cards, ...): read, each is exactly the tree its generator writes out in full.
/// </summary>
public class DerivedTemplatesTests
{
    /// <summary>The generator, the template it writes in full with `--full DIR`, the template its copies start from,
    /// an object whose children include copies, and how many children that object has at least.</summary>
    public static TheoryData<string, string, string, string, int> Derived => new()
    {
        { "tools/collection/make_upgrades.py", "Menu/UnitUpgrade", "Menu/UnitUpgradePage", "Box/View/Content", 41 },
        { "tools/collection/make_collection.py", "Collection/DeckScreen", "Collection/DeckCard", "Content: Attack/Grid/Viewport/Content", 41 },
        { "tools/collection/make_collection.py", "Collection/DeckScreen", "Collection/DeckCard", "Content: Defense/Grid/Viewport/Content", 41 },
        { "tools/collection/make_collection.py", "Collection/CardManager", "Collection/ShopTile", "Window/Pages/Buy/Grid/Content/Tiles", 41 },
        { "tools/collection/make_collection.py", "Collection/CardManager", "Collection/ShopTile", "Window/Pages/Sell/Grid/Content/Tiles", 41 },
        { "tools/collection/make_collection.py", "Collection/CardsUnits", "Collection/CardPage", "Window/View/Content", 41 },
        { "tools/maps/make_maps.py", "Menu/CityUpgrade", "Menu/CityUpgradePage", "Box/View/Content", 31 },
        { "tools/maps/make_maps.py", "World/LevelManager2", "World/LevelManager1", "Road", 30 },
        { "tools/maps/make_maps.py", "World/LevelManager3", "World/LevelManager1", "Road", 30 },
        { "tools/maps/make_maps.py", "World/LevelManager4", "World/LevelManager1", "Road", 30 },
        { "tools/maps/make_maps.py", "World/LevelManager5", "World/LevelManager1", "Road", 30 },
        { "tools/maps/make_maps.py", "World/LevelManager6", "World/LevelManager1", "Road", 30 },
        { "tools/maps/make_maps.py", "World/LevelManager7", "World/LevelManager1", "Road", 30 },
        { "tools/levels/make_levels.py", "Level/Layouts/LayoutA", "Level/Layouts/BattleUI", "UI", 20 },
        { "tools/levels/make_levels.py", "Level/Layouts/LayoutB", "Level/Layouts/BattleUI", "UI", 20 },
        { "tools/levels/make_levels.py", "Level/Layouts/LayoutC", "Level/Layouts/BattleUI", "UI", 20 },
        { "tools/levels/make_levels.py", "Level/Layouts/LayoutD", "Level/Layouts/BattleUI", "UI", 20 },
        { "tools/levels/make_levels.py", "Level/Layouts/LayoutE", "Level/Layouts/BattleUI", "UI", 20 },
        { "tools/levels/make_levels.py", "Level/Level103", "Level/Level102", "UI", 18 },
    };

    [Theory]
    [MemberData(nameof(Derived))]
    public void A_shipped_derived_template_reads_as_its_full_form(string script, string template, string copied, string holder, int least)
    {
        // A folder of its own per row keeps generated files out of the repository and stops one
        // row from reading another's output.
        var dir = Directory.CreateTempSubdirectory("castrovar-derived");
        try
        {
            var root = RepoRoot();
            // The scripts are given by paths relative to the repository root, hence the working
            // directory. Redirecting the error stream requires UseShellExecute to be false.
            var psi = new ProcessStartInfo("python3") { WorkingDirectory = root, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(script.Split('/')));
            psi.ArgumentList.Add("--full");
            psi.ArgumentList.Add(dir.FullName);
            using (var p = Process.Start(psi)!)
            {
                // The error stream is drained before waiting. In the other order, a script that
                // fills the pipe would block on writing while the test blocks on its exit.
                var err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                // The script's error text becomes the failure message, so a Python traceback shows
                // up in the test result.
                Assert.True(p.ExitCode == 0, err);
            }
            // The template name doubles as the path: "Menu/UnitUpgrade" is read from
            // Menu/UnitUpgrade.json inside the temporary folder.
            var full = TemplateLoader.LoadFile(Path.Combine([dir.FullName, .. template.Split('/')]) + ".json", template + " (full)");
            var shipped = Resources.Load(template)!;
            Assert.True(Resources.Exists(copied));
            var copies = shipped.transform.Find(holder)!;
            // Equal trees alone would prove little if both had lost their copies, so the holder
            // must have at least the row's number of children, such as 41 unit pages.
            Assert.True(copies.childCount >= least);
            Assert.Equal(TemplateTreeText.Of(full), TemplateTreeText.Of(shipped));
        }
        finally
        {
            // Runs after a failed assertion too, and true deletes the generated files along with
            // the folder.
            dir.Delete(true);
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder until a folder contains Castrovar.sln. Past the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Castrovar.sln");
    }
}
