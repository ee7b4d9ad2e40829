/*
 * Has make_upgrades.py write the unit pages in full into a temporary folder, then checks that the
 * shipped Menu/UnitUpgrade template, once loaded, gives the same tree text. Like the script
 * itself, the test depends on python3 and on finding the repository root above the test's output
 * folder.
 */
using System.Diagnostics;
using Castrovar.Engine.Tests.Templates;

namespace Castrovar.Game.Tests.Collection;

/// <summary>
/// The shipped unit pages are copies of one page template with each unit's differences; read, they are exactly the
/// pages the generator writes out in full.
/// </summary>
public class DerivedUnitPagesTests
{
    [Fact]
    public void The_shipped_unit_pages_read_as_their_full_form()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-unit-pages");
        try
        {
            var root = RepoRoot();
            var psi = new ProcessStartInfo("python3") { WorkingDirectory = root, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine("tools", "collection", "make_upgrades.py"));
            psi.ArgumentList.Add("--full");
            psi.ArgumentList.Add(dir.FullName);
            using (var p = Process.Start(psi)!)
            {
                // Reading to the end comes before waiting, because a script blocked on a full
                // error pipe would never exit.
                var err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, err);
            }
            var full = TemplateLoader.LoadFile(Path.Combine(dir.FullName, "Menu", "UnitUpgrade.json"), "Menu/UnitUpgrade (full)");
            var shipped = Resources.Load("Menu/UnitUpgrade")!;
            Assert.True(Resources.Exists("Menu/UnitUpgradePage"));
            var pages = shipped.transform.Find("Box/View/Content")!;
            // Guards against a comparison of two trees that both lack their pages: at least 41
            // must be present.
            Assert.True(pages.childCount > 40);
            Assert.Equal(TemplateTreeText.Of(full), TemplateTreeText.Of(shipped));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static string RepoRoot()
    {
        // Walks up to the folder with Castrovar.sln, and throws if the drive's root is passed
        // without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Castrovar.sln");
    }
}
