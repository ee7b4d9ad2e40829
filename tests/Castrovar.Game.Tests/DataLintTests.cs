namespace Castrovar.Game.Tests;

/// <summary>Every shipped template and scene file loads: no unknown component type, field or reference.</summary>
public class DataLintTests
{
    public static IEnumerable<object[]> Templates()
    {
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var paths = Resources.AllPaths().ToList();
        if (paths.Count == 0) yield return new object[] { "" };
        foreach (var p in paths) yield return new object[] { p };
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateLoads(string path)
    {
        if (path == "") return; // no templates shipped yet
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        Assert.NotNull(Resources.Load(path));
    }

    [Fact]
    public void EverySceneFileLoadsAndBuildIndicesAreUnique()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var indices = new HashSet<int>();
        var names = new HashSet<string>();
        if (!Directory.Exists(SceneCatalog.SceneDir)) return;
        foreach (var file in Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json"))
        {
            var (index, name, _) = SceneCatalog.Read(file);
            Assert.True(indices.Add(index), $"build index {index} used twice ({file})");
            Assert.True(names.Add(name), $"scene name {name} used twice ({file})");
        }
    }
}
