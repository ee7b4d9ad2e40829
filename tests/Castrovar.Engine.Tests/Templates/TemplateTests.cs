/*
 * Reads templates from JSON strings and from files, and checks the field values, references and
 * errors that result. TemplateLoader.Parse turns JSON into an asset tree, and
 * EngineObject.Instantiate copies that into a live tree whose references must lead to its own
 * objects. Holder is the component the templates fill, with fields of many kinds. Each test resets
 * the world and registers this assembly before parsing, because component types are named as text.
 */
namespace Castrovar.Engine.Tests.Templates;

public enum Mood { Calm, Angry }

/// <summary>
/// Plain data, neither a component nor an engine object, so a copy of a Holder needs new Stat
/// instances; a shared one would let a change in the copy reach the template.
/// </summary>
[Serializable]
public class Stat
{
    public string label = "";
    public float value;
}

public class Holder : Behaviour
{
    public int count;
    public float speed = 1.5f;
    public string title = "";
    public Mood mood;
    public Vector2 size;
    public Color tint = Color.white;
    public GameObject? other;
    public Transform? otherTransform;
    public Holder? peer;
    /// <summary>
    /// Can be filled in two ways: {"ref": ...} gives an object of the same tree, {"template": ...}
    /// gives another template's asset.
    /// </summary>
    public GameObject? prefab;
    public List<int> numbers = new();
    public List<Stat> stats = new();
    public List<GameObject> targets = new();
    /// <summary>
    /// Private, yet templates can set it by the key "hidden" because of SerializeField; Hidden lets
    /// the tests read it.
    /// </summary>
    [SerializeField] private int hidden;
    public int Hidden => hidden;
    public List<string> runtime = new();
    /// <summary>
    /// Private and unmarked, so it stands for run-time state: a copy starts with its own empty
    /// list, whatever the source holds.
    /// </summary>
    private readonly List<int> _cache = new();
    public int CacheCount => _cache.Count;
    public void Fill() => _cache.Add(1);
}

public class TemplateTests
{
    /// <summary>
    /// Refs are paths from the root, with "" for the root itself. Speed is given as text to show
    /// that a string which parses as a number is accepted.
    /// </summary>
    private const string Json = """
    {
      "name": "Root", "tag": "Enemy", "position": [1, 2],
      "components": [
        { "type": "Holder", "count": 3, "speed": "2.5", "title": "Ñandú", "mood": "Angry", "size": [2, 3],
          "tint": "#FF000080", "other": {"ref": "Child/Grand"}, "otherTransform": {"ref": "Child"},
          "peer": {"ref": "Child", "component": "Holder"}, "numbers": [1, 2, 3],
          "stats": [{"label": "hp", "value": 10.5}], "targets": [{"ref": ""}, {"ref": "Child"}], "hidden": 7 }
      ],
      "children": [
        { "name": "Child", "active": false, "components": [{ "type": "Holder", "count": 9 }],
          "children": [{ "name": "Grand", "scale": [2, 2] }] }
      ]
    }
    """;

    [Fact]
    public void TemplateFieldsAndReferencesAreReadAndClonesGetTheirOwnCopies()
    {
        World.Reset();
        TypeRegistry.Register(typeof(Holder).Assembly);
        var asset = TemplateLoader.Parse(Json);
        Assert.True(asset.IsAsset);
        var h = asset.GetComponent<Holder>()!;
        Assert.Equal((3, 2.5f, "Ñandú", Mood.Angry), (h.count, h.speed, h.title, h.mood));
        Assert.Equal(new Vector2(2, 3), h.size);
        // The last hex pair of the tint is alpha: 80 is 128, and 128 / 255 is about 0.502, which
        // equals 0.5 at two decimals.
        Assert.Equal(0.5f, h.tint.a, 2);
        Assert.Equal(7, h.Hidden);
        Assert.Equal("Grand", h.other!.name);

        var live = EngineObject.Instantiate(asset, new Vector3(5, 5, 0));
        var lh = live.GetComponent<Holder>()!;
        // The position passed to Instantiate replaces the template's [1, 2].
        Assert.Equal(new Vector3(5, 5, 0), live.transform.position);
        Assert.Equal("Enemy", live.tag);
        Assert.Same(live.transform.Find("Child/Grand")!.gameObject, lh.other);
        Assert.Same(live.transform.Find("Child"), lh.otherTransform);
        Assert.Same(live.transform.Find("Child")!.GetComponent<Holder>(), lh.peer);
        Assert.Equal(new GameObject[] { live, live.transform.Find("Child")!.gameObject }, lh.targets);
        Assert.False(live.transform.Find("Child")!.gameObject.activeSelf);

        // Data is copied, not shared with the template; run-time state is fresh.
        lh.numbers.Add(4);
        lh.stats[0].value = 99;
        // Puts one entry in the live cache, so that the zero counts below prove something.
        lh.Fill();
        Assert.Equal(3, h.numbers.Count);
        Assert.Equal(10.5f, h.stats[0].value);
        Assert.Equal(0, h.CacheCount);
        // Copied from the live object, not the template: its numbers are the template's three plus
        // the one added, yet its cache is empty although the source's holds one.
        var second = EngineObject.Instantiate(live);
        Assert.Equal(4, second.GetComponent<Holder>()!.numbers.Count);
        Assert.Equal(0, second.GetComponent<Holder>()!.CacheCount);
    }

    /// <summary>
    /// Each row breaks one rule and names the fragment its message must contain. "many" fails for
    /// count because text is taken for a number only when it parses; "colour" is an unknown key of
    /// the object itself, not of a component.
    /// </summary>
    [Theory]
    [InlineData("""{"components":[{"type":"NoSuchComponent"}]}""", "unknown component type 'NoSuchComponent'")]
    [InlineData("""{"components":[{"type":"Holder","nope":1}]}""", "unknown field 'nope'")]
    [InlineData("""{"components":[{"type":"Holder","runtimeState":1}]}""", "unknown field 'runtimeState'")]
    [InlineData("""{"components":[{"type":"Holder","other":{"ref":"Missing"}}]}""", "no object 'Missing'")]
    [InlineData("""{"components":[{"type":"Holder","count":"many"}]}""", "cannot read")]
    [InlineData("""{"colour":"red"}""", "unknown key 'colour'")]
    public void BadTemplatesAreRejectedWithTheirPlace(string json, string message)
    {
        World.Reset();
        TypeRegistry.Register(typeof(Holder).Assembly);
        var ex = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(json));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void TemplatesLoadByPathAndMayStartFromAnother()
    {
        World.Reset();
        TypeRegistry.Register(typeof(Holder).Assembly);
        var dir = Directory.CreateTempSubdirectory("castrovar-tpl");
        // Taken before the try, so that the finally block can restore it even when an assertion
        // fails.
        var oldRoot = Resources.DataRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "templates", "Units"));
            File.WriteAllText(Path.Combine(dir.FullName, "templates", "Units", "Base.json"),
                """{"name":"Base","components":[{"type":"Holder","count":1,"title":"base"}]}""");
            // The derived Holder sets only count and prefab, so count becomes 2 while the title
            // "base" comes from the template it starts from.
            File.WriteAllText(Path.Combine(dir.FullName, "templates", "Units", "Derived.json"),
                """{"template":"Units/Base","name":"Derived","components":[{"type":"Holder","count":2,"prefab":{"template":"Units/Base"}}]}""");
            Resources.DataRoot = dir.FullName;
            Resources.ClearCache();
            var d = Resources.Load("Units/Derived")!;
            var h = d.GetComponent<Holder>()!;
            Assert.Equal((2, "base"), (h.count, h.title));
            // Both ways of reaching Units/Base give the one cached asset, not two equal ones.
            Assert.Same(Resources.Load("Units/Base"), h.prefab);
            // Load answers null instead of throwing for a path without a template, and also for
            // one that climbs with "..".
            Assert.Null(Resources.Load("Units/Missing"));
            Assert.Null(Resources.Load("../etc/passwd"));
            // Paths are listed relative to the templates folder, without the extension.
            Assert.Equal(new[] { "Units/Base", "Units/Derived" }, Resources.AllPaths());
        }
        finally
        {
            Resources.DataRoot = oldRoot;
            Resources.ClearCache();
            dir.Delete(true);
        }
    }
}
