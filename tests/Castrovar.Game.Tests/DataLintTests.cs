/*
 * Checks the shipped template and scene files for mistakes that would otherwise appear only in
 * play, such as an unset field or a misspelt method name. Theories feed each file to TemplateLint,
 * which returns a list of findings, and an empty list passes. Some tests look across the files,
 * for controllers that nothing plays or battles without a repair panel. The second half tests the
 * lint itself, on small templates built from probe components in this class and on shipped ones
 * with a name misspelt in memory. Types must be registered before a template that names them is
 * parsed.
 */
namespace Castrovar.Game.Tests;

/// <summary>
/// Every shipped template and scene file loads (no unknown component type, field or reference), sets the fields
/// its components require, and names only methods that exist: click calls, animation events, state behaviours.
/// </summary>
public class DataLintTests
{
    /// <summary>
    /// The test runner calls this before the test bodies, so it registers the types itself. With no
    /// templates it yields one empty path, because xUnit fails a theory that has no data; the tests
    /// return early on that path.
    /// </summary>
    public static IEnumerable<object[]> Templates()
    {
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var paths = Resources.AllPaths().ToList();
        if (paths.Count == 0) yield return new object[] { "" };
        foreach (var p in paths) yield return new object[] { p };
    }

    /// <summary>
    /// Yields bare file names in ordinal order, which keeps the test names short and their order
    /// the same on every machine. The tests put the folder back in front.
    /// </summary>
    public static IEnumerable<object[]> SceneFiles()
    {
        if (!Directory.Exists(SceneCatalog.SceneDir)) yield break;
        foreach (var f in Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            yield return new object[] { Path.GetFileName(f) };
    }

    /// <summary>
    /// Templates are searched through their subfolders and scenes only at the top level. A missing
    /// scene folder adds nothing.
    /// </summary>
    private static IEnumerable<string> DataFiles() =>
        Directory.EnumerateFiles(Resources.TemplateDir, "*.json", SearchOption.AllDirectories)
            .Concat(Directory.Exists(SceneCatalog.SceneDir) ? Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json") : Array.Empty<string>());

    /// <summary>
    /// Finding the bases means reading all data files, so the result is kept and shared by the
    /// template cases.
    /// </summary>
    private static HashSet<string>? s_bases;
    private static HashSet<string> Bases => s_bases ??= TemplateLint.BasesIn(DataFiles());

    /// <summary>
    /// Puts all findings into one failure message, so a single run shows everything there is to
    /// mend.
    /// </summary>
    private static void AssertClean(List<string> findings) =>
        Assert.True(findings.Count == 0, "\n" + string.Join("\n", findings));

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateLoads(string path)
    {
        if (path == "") return; // no templates shipped yet
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        Assert.NotNull(Resources.Load(path));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateSetsWhatItsComponentsNeedAndCallsOnlyMethodsThatExist(string path)
    {
        if (path == "") return;
        World.Reset();
        // The last argument marks a template that others start from. Its required fields may stay
        // unset, since the templates built on it are the ones that must fill them.
        AssertClean(TemplateLint.Check(Resources.Load(path)!, "template '" + path + "'", Bases.Contains(path)));
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void SceneSetsWhatItsComponentsNeedAndCallsOnlyMethodsThatExist(string file)
    {
        World.Reset();
        var (_, name, roots) = SceneCatalog.Read(Path.Combine(SceneCatalog.SceneDir, file));
        var findings = new List<string>();
        // The roots are checked one by one and their findings collected, so a fault in the first
        // does not hide those in the others.
        foreach (var r in roots) findings.AddRange(TemplateLint.Check(r, $"scene '{name}' ({file})"));
        AssertClean(findings);
    }

    [Fact]
    public void EveryAnimatorControllerIsPlayedByATemplateOrSceneOrSwappedInByCode()
    {
        // the lint checks a controller's events on the objects that play it: one that no template names goes unchecked
        World.Reset();
        var named = new HashSet<string>(StringComparer.Ordinal);
        var objects = Resources.AllPaths().Select(p => Resources.Load(p)!)
            .Concat(SceneFiles().SelectMany(f => SceneCatalog.Read(Path.Combine(SceneCatalog.SceneDir, (string)f[0])).Roots));
        // Inactive children are searched too. An empty name is passed over, as it refers to no
        // shared controller.
        foreach (var o in objects)
            foreach (var a in o.GetComponentsInChildren<Animator>(true))
                if (a.controllerName.Length > 0) named.Add(a.controllerName);
        // Controllers that code swaps in at run time appear in no file, so they are taken from the
        // list the lint keeps.
        named.UnionWith(TemplateLint.SwappedControllers.Select(s => s.Controller));
        var unplayed = AnimatorController.AllNames().Where(n => !named.Contains(n)).ToList();
        Assert.True(unplayed.Count == 0, "controllers that no template or scene plays: " + string.Join(", ", unplayed));
    }

    [Fact]
    public void EveryBattleWithTowerSpotsGivesItsHubTheRepairConfirmation()
    {
        // a tower's repair button opens the hub's confirmation and stops time: without the panel the battle freezes
        World.Reset();
        var findings = new List<string>();
        // Bases are left out, because a template that starts from one may still add the panel.
        foreach (var p in Resources.AllPaths().Where(p => !Bases.Contains(p)))
        {
            var t = Resources.Load(p)!;
            var hub = t.GetComponentInChildren<Manager>(true);
            if (hub is null) continue;
            // A level with neither tower spots nor towers has no repair button, so its hub needs
            // no panel.
            if (t.GetComponentsInChildren<NodeArcher>(true).Length == 0 && t.GetComponentsInChildren<ArcherTower>(true).Length == 0) continue;
            var panel = hub.panel_repair_confirmation;
            if (panel == null || panel.GetComponentInChildren<RepairConfirmationPanel>(true) is null)
                findings.Add($"template '{p}': object '{hub.gameObject.name}' Manager.panel_repair_confirmation must be a panel with a RepairConfirmationPanel: the level has tower spots");
        }
        AssertClean(findings);
    }

    /// <summary>
    /// FieldsOf runs on each concrete component type of the game's assembly, so an exception it
    /// throws for any of them fails this test.
    /// </summary>
    [Fact]
    public void EveryRequiredMarkNamesADataFieldAndABoolCondition()
    {
        // a mark on a run-time field (or a condition that is no bool) would make the lint check nothing, or fail everywhere
        var marked = typeof(GameBoot).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .SelectMany(t => RequiredAttribute.FieldsOf(t))
            .ToList();
        // Finding no marks at all would make the check above pass without having looked at
        // anything.
        Assert.NotEmpty(marked);
    }

    // ---- the lint itself, on small templates with one fault each ----

    public sealed class LintProbe : Behaviour
    {
        [Required] public GameObject? panel;
        /// <summary>
        /// A required list has to hold at least one entry and no null: leaving it out and giving it
        /// a null second entry are both findings in the cases below.
        /// </summary>
        [Required] public List<GameObject> spots = new();
        public bool ranged;
        /// <summary>
        /// Required only while ranged is true, so a probe that leaves ranged at false passes
        /// without an arrow.
        /// </summary>
        [Required(When = nameof(ranged))] public GameObject? arrow;
        /// <summary>
        /// Puts an event inside a list element, so the tests can see that the lint looks into
        /// nested data and reports the index.
        /// </summary>
        public List<ProbeStep> steps = new();
        public void Fire() { }
    }

    [Serializable]
    public sealed class ProbeStep
    {
        public UIEvent onDone = new();
    }

    /// <summary>
    /// Declares the field without a mark, so that the class derived from it can require it.
    /// </summary>
    public class LintProbeParent : Behaviour
    {
        public GameObject? panel;
    }

    /// <summary>
    /// Marks an inherited field by its name, for a component that needs what its parent leaves
    /// optional.
    /// </summary>
    [Required(nameof(panel))]
    public sealed class LintProbeChild : LintProbeParent { }

    /// <summary>
    /// A probe with nothing missing, put in front of a second component so that the fault under
    /// test comes from that one. An empty ref points at the object itself.
    /// </summary>
    private const string Complete = """{"type": "LintProbe", "panel": {"ref": ""}, "spots": [{"ref": ""}]}""";

    /// <summary>
    /// Builds an object named Probe around the given components and lints it. The test assembly is
    /// registered as well, since the probe types live there.
    /// </summary>
    private static List<string> LintOf(string components, string children = "[]")
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        TypeRegistry.Register(typeof(DataLintTests).Assembly);
        // With two dollar signs only double braces insert a value, so the single braces remain
        // plain JSON.
        var asset = TemplateLoader.Parse($$"""{"name": "Probe", "components": [{{components}}], "children": {{children}}}""", "probe");
        return TemplateLint.Check(asset, "template 'Probe'");
    }

    /// <summary>
    /// A call without a kind counts as Void. A target without a component is the GameObject, and
    /// the call may then match a method of one of its behaviours: steps[0] calls Fire and passes,
    /// while steps[1] calls Nope and is reported. Fire with kind Int fails because no overload
    /// takes an int. For a HubLink the string argument is itself a method name, looked up on
    /// Menu_Manager.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "LintProbe", "spots": [{"ref": ""}]}""", "LintProbe.panel is required")]
    [InlineData("""{"type": "LintProbe", "panel": {"ref": ""}}""", "LintProbe.spots is required")]
    [InlineData("""{"type": "LintProbe", "panel": {"ref": ""}, "spots": [{"ref": ""}, null]}""", "LintProbe.spots is required")]
    [InlineData("""{"type": "LintProbe", "panel": {"ref": ""}, "spots": [{"ref": ""}], "ranged": true}""", "LintProbe.arrow is required while ranged is set")]
    [InlineData("""{"type": "LintProbeChild"}""", "LintProbeChild.panel is required")]
    [InlineData(Complete + """, {"type": "Button", "onClick": {"persistentCalls": [{"target": {"ref": "", "component": "LintProbe"}, "method": "Fier"}]}}""",
        "Button.onClick calls 'Fier' (Void) on 'Probe' (LintProbe), which has no such method")]
    [InlineData(Complete + """, {"type": "Button", "onClick": {"persistentCalls": [{"target": {"ref": ""}, "method": "Fire", "kind": "Int"}]}}""",
        "Button.onClick calls 'Fire' (Int) on 'Probe' (GameObject), which has no such method")]
    [InlineData(Complete + """, {"type": "Button", "onClick": {"persistentCalls": [{"method": "Fire"}]}}""", "Button.onClick calls 'Fire' on no target")]
    [InlineData("""{"type": "LintProbe", "panel": {"ref": ""}, "spots": [{"ref": ""}], "steps": [{"onDone": {"persistentCalls": [{"target": {"ref": ""}, "method": "Fire"}]}}, {"onDone": {"persistentCalls": [{"target": {"ref": ""}, "method": "Nope"}]}}]}""",
        "LintProbe.steps[1].onDone calls 'Nope' (Void) on 'Probe' (GameObject), which has no such method")]
    [InlineData(Complete + """, {"type": "Animator", "controller": {"states": [{"name": "Idle", "events": [{"time": 0, "function": "Shoot"}]}], "defaultState": "Idle"}}""",
        "Animator: controller '(inline)' state 'Idle' calls 'Shoot', which no behaviour of the object has")]
    [InlineData("""{"type": "Animator", "controllerName": "NoSuchController"}""", "Animator.controllerName: animator controller 'NoSuchController' not found")]
    [InlineData(Complete + """, {"type": "HubLink"}, {"type": "Button", "onClick": {"persistentCalls": [{"target": {"ref": "", "component": "HubLink"}, "method": "Call", "kind": "String", "stringArgument": "HideMisions"}]}}""",
        "Button.onClick calls 'Call' on 'Probe' (HubLink) with 'HideMisions', which Menu_Manager has no such method")]
    public void TheLintNamesTemplateObjectFieldAndName(string components, string expected)
    {
        var findings = LintOf(components);
        Assert.Contains(findings, f => f.StartsWith("template 'Probe': object 'Probe' ", StringComparison.Ordinal) && f.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Works on shipped templates, so it shows that the lint catches a slip in real data. The
    /// change is made to the text in memory and the file stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Level/Layouts/LayoutA", "\"method\": \"PauseGame\"", "\"method\": \"PauseGmae\"", "Button.onClick calls 'PauseGmae' (Void) on ")]
    [InlineData("Menu/Missions", "\"stringArgument\": \"HideMissions\"", "\"stringArgument\": \"HideMisions\"", "Button.onClick calls 'Call' on 'Close' (HubLink) with 'HideMisions', which Menu_Manager has no such method")]
    public void AMisspeltNameInAShippedTemplateFailsTheLint(string path, string name, string misspelt, string expected)
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var text = File.ReadAllText(Path.Combine(Resources.TemplateDir, path + ".json"));
        // If the template no longer held this name, Replace would change nothing. Checking it
        // first makes the failure point at the test data.
        Assert.Contains(name, text, StringComparison.Ordinal);
        // The unchanged template has to pass, so that findings after the replacement can come only
        // from the misspelling.
        Assert.Empty(TemplateLint.Check(TemplateLoader.Parse(text, path), "template '" + path + "'"));
        var findings = TemplateLint.Check(TemplateLoader.Parse(text.Replace(name, misspelt, StringComparison.Ordinal), path), "template '" + path + "'");
        // Assert.All passes on an empty list, so this line is what requires a finding. Replace
        // changes each occurrence, hence the check that all findings name the same fault. The
        // expected text holds parentheses and has to be escaped for the pattern.
        Assert.NotEmpty(findings);
        Assert.All(findings, f => Assert.Matches($"^template '{path}': object '[^']+' .*{System.Text.RegularExpressions.Regex.Escape(expected)}", f));
    }

    [Fact]
    public void TheLintPassesACompleteTemplateAndLooksIntoChildren()
    {
        // Shows what must pass: a ranged probe with its arrow, a call to Fire found through the
        // object, and SetActive, a method of the GameObject itself with a bool argument.
        const string full = """{"type": "LintProbe", "panel": {"ref": ""}, "spots": [{"ref": "Child"}], "ranged": true, "arrow": {"ref": "Child"}}, {"type": "Button", "onClick": {"persistentCalls": [{"target": {"ref": ""}, "method": "Fire"}, {"target": {"ref": ""}, "method": "SetActive", "kind": "Bool"}]}}""";
        Assert.Empty(LintOf(full, """[{"name": "Child"}]"""));
        // The root is complete, and the probe two levels down has no fields set. The finding must
        // give the whole path, Probe/Child/Deep.
        var nested = LintOf(full, """[{"name": "Child", "children": [{"name": "Deep", "components": [{"type": "LintProbe"}]}]}]""");
        Assert.Contains(nested, f => f.StartsWith("template 'Probe': object 'Probe/Child/Deep' LintProbe.panel is required", StringComparison.Ordinal));
    }

    [Fact]
    public void ABaseTemplateLeavesItsRequiredFieldsToTheTemplatesThatStartFromIt()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-lint");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Base.json"), """{"name": "Base"}""");
            // A template named at the root or on a child counts as a base, so Base and Part are
            // found. The one inside a component's ref only points at a template, and NotABase must
            // stay out.
            File.WriteAllText(Path.Combine(dir.FullName, "Level.json"), """{"template": "Base", "children": [{"template": "Part"}, {"name": "Field", "components": [{"type": "Transform", "ref": {"template": "NotABase"}}]}]}""");
            Assert.Equal(new[] { "Base", "Part" }, TemplateLint.BasesIn(Directory.EnumerateFiles(dir.FullName)).OrderBy(x => x, StringComparer.Ordinal));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void EverySceneFileLoadsAndBuildIndicesAreUnique()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        // Add returns false for a value already in the set, so the second scene to use an index or
        // a name fails, and the message names its file.
        var indices = new HashSet<int>();
        var names = new HashSet<string>();
        // Without a scene folder there is nothing to compare, and the test passes.
        if (!Directory.Exists(SceneCatalog.SceneDir)) return;
        foreach (var file in Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json"))
        {
            var (index, name, _) = SceneCatalog.Read(file);
            Assert.True(indices.Add(index), $"build index {index} used twice ({file})");
            Assert.True(names.Add(name), $"scene name {name} used twice ({file})");
        }
    }
}
