/*
 * Turns catalogue rows into indented JSON and compares that text whole with the file under the
 * repository root, so field order, layout and the closing newline all count. In write mode the
 * file is written before the comparison, so the same run then checks what it wrote. A second test
 * parses one exported row back to show that no field of the row type is left out.
 */
using System.Text;
using System.Text.Json;

namespace Castrovar.Game.Tests.Deploy;

/// <summary>The data generators of tools/ read the deploy cards from tools/deploy/catalogue.json, which this test
/// writes from <see cref="DeployCatalogue.Rows"/>: it fails while the file differs from the rows, and with
/// CASTROVAR_WRITE_EXPORTS=1 it rewrites the file instead.</summary>
public class DeployCatalogueExportTests
{
    public const string UpdateVariable = "CASTROVAR_WRITE_EXPORTS";

    [Fact]
    public void TheGeneratorsCopyOfTheCatalogueHoldsEveryRowInOrder()
    {
        var path = Path.Combine(RepoRoot(), "tools", "deploy", "catalogue.json");
        var expected = Export(DeployCatalogue.Rows);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
            File.WriteAllText(path, expected, new UTF8Encoding(false));
        Assert.True(File.Exists(path) && File.ReadAllText(path) == expected,
            $"{path} is not the deploy catalogue's rows: run {UpdateVariable}=1 dotnet test tests/Castrovar.Game.Tests " +
            "--filter DeployCatalogueExport, then python3 tools/gen_all.py");
    }

    [Fact]
    public void TheExportKeepsEveryFieldOfARow()
    {
        // This row tests the awkward cases: its UnitId is null, and its key "Baricade" is spelled
        // differently from its class.
        var row = DeployCatalogue.OfClass("Set_Barricade")!;
        using var doc = JsonDocument.Parse(Export([row]));
        var o = doc.RootElement.GetProperty("rows")[0];
        // Compares the JSON names with the row type's constructor parameters, in order. A field
        // added to DeployCardRow but not to Export fails here.
        Assert.Equal(typeof(DeployCardRow).GetConstructors()[0].GetParameters().Select(p => p.Name),
            o.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, o.GetProperty("UnitId").ValueKind);
        Assert.Equal("Baricade", o.GetProperty("KeyId").GetString());
        Assert.False(o.GetProperty("Squad").GetBoolean());
        Assert.Equal(5, o.GetProperty("CooldownLine").GetInt32());
    }

    private static string Export(IEnumerable<DeployCardRow> rows)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block must close and flush before the stream is
        // turned into text below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("comment", "The deploy cards of DeployCatalogue.Rows, for the data generators; written by DeployCatalogueExportTests.");
            w.WriteStartArray("rows");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                // Names come from nameof, so renaming a row property changes the file and its
                // readers must follow.
                w.WriteString(nameof(r.CardClass), r.CardClass);
                w.WriteBoolean(nameof(r.Squad), r.Squad);
                w.WriteString(nameof(r.CountedClass), r.CountedClass);
                // A null string is written as a JSON null, so the property is present even for a
                // card without a unit id.
                w.WriteString(nameof(r.UnitId), r.UnitId);
                w.WriteString(nameof(r.KeyId), r.KeyId);
                w.WriteNumber(nameof(r.CooldownLine), r.CooldownLine);
                w.WriteBoolean(nameof(r.CullFromStart), r.CullFromStart);
                w.WriteString(nameof(r.PressHandler), r.PressHandler);
                w.WriteString(nameof(r.GhostField), r.GhostField);
                w.WriteString(nameof(r.LiveGhostField), r.LiveGhostField);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the first one holding Castrovar.sln. Above the
        // drive root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Castrovar.sln");
    }
}
