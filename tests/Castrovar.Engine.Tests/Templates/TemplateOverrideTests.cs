/*
 * Builds the same tree twice, once written out in full and once as a template changed by path, and
 * compares the two as text through TemplateTreeText. The constructor resets the world, registers
 * the component types, points Resources.DataRoot at a temporary folder and writes the Ui/Card
 * template the tests start from. Dispose puts the old root back and deletes the folder. The data
 * root and the template cache are static, so they outlive a test and have to be restored after it.
 */
namespace Castrovar.Engine.Tests.Templates;

/// <summary>
/// An object that starts from another template and changes the copy's objects by path ("overrides") is exactly the
/// object the same tree written out in full would be. Each test works in a folder of its own.
/// </summary>
public sealed class TemplateOverrideTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so this
    /// initialiser runs once per case.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("castrovar-overrides");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the change below.
    /// </summary>
    private readonly string _oldRoot = Resources.DataRoot;

    public TemplateOverrideTests()
    {
        World.Reset();
        // Must come before the first parse: the JSON names "Holder" and "Waker" as text, and both
        // types live in this assembly.
        TypeRegistry.Register(typeof(Holder).Assembly);
        Resources.DataRoot = _dir.FullName;
        // Cached templates are keyed by path, so one read under another root must not answer for
        // Ui/Card here.
        Resources.ClearCache();
        // A card whose root refers into it, whose label refers to the card, and a hidden child.
        Write("Ui/Card", """
            {"name": "Card", "components": [{"type": "Holder", "title": "base", "peer": {"ref": "Row/Label", "component": "Holder"}}],
             "children": [
               {"name": "Row", "position": [1, 2], "children": [
                 {"name": "Label", "components": [{"type": "Holder", "count": 1, "speed": 4, "other": {"ref": ""}}]}]},
               {"name": "Hidden", "active": false}]}
            """);
    }

    public void Dispose()
    {
        Resources.DataRoot = _oldRoot;
        Resources.ClearCache();
        _dir.Delete(true);
    }

    private void Write(string path, string json)
    {
        var file = Path.Combine(_dir.FullName, "templates", path + ".json");
        // WriteAllText does not create folders, so "Ui" has to exist first; creating it again does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void A_derived_object_reads_as_its_full_form()
    {
        var full = TemplateLoader.Parse("""
            {"name": "Shop", "components": [{"type": "Holder", "title": "shop"}], "children": [
              {"name": "Card1", "components": [{"type": "Holder", "title": "base", "peer": {"ref": "Card1/Row/Gold", "component": "Holder"}}],
               "children": [
                 {"name": "Row", "position": [5, 6], "children": [
                   {"name": "Gold", "tag": "Player", "layer": 5,
                    "components": [{"type": "Holder", "count": 7, "speed": 4, "other": {"ref": "Card1"}, "prefab": {"ref": ""},
                                    "stats": [{"label": "a", "value": 2}]}, {"type": "Waker", "id": "gold"}]},
                   {"name": "Extra", "components": [{"type": "Holder", "peer": {"ref": "Card1", "component": "Holder"}}]}]},
                 {"name": "Hidden", "rotation": 90, "scale": [2, 2]}]}]}
            """, "full");
        // Override paths use the template's own names: "Row/Label" finds the label although that
        // override renames it to Gold. A listed component changes the one of its type, so Holder's
        // count goes from 1 to 7 while speed stays 4; Waker has no match and is added.
        var derived = TemplateLoader.Parse("""
            {"name": "Shop", "components": [{"type": "Holder", "title": "shop"}], "children": [
              {"name": "Card1", "template": "Ui/Card", "overrides": {
                "Row": {"position": [5, 6], "children": [{"name": "Extra", "components": [{"type": "Holder", "peer": {"ref": "Card1", "component": "Holder"}}]}]},
                "Row/Label": {"name": "Gold", "tag": "Player", "layer": 5,
                              "components": [{"type": "Holder", "count": 7, "prefab": {"ref": ""}, "stats": [{"label": "a", "value": 2}]},
                                             {"type": "Waker", "id": "gold"}]},
                "Hidden": {"active": true, "rotation": 90, "scale": [2, 2]}}}]}
            """, "derived");
        Assert.Equal(TemplateTreeText.Of(full), TemplateTreeText.Of(derived));
        // and references inside the copy lead to the copy's own objects
        var card = derived.transform.Find("Card1")!.gameObject;
        // The card wrote this reference as "Row/Label"; it follows the object through its new
        // name.
        Assert.Same(card.transform.Find("Row/Gold")!.gameObject.GetComponent<Holder>(), card.GetComponent<Holder>()!.peer);
        // An empty ref inside an override means the root of the parsed tree, here Shop, while the
        // card's own empty ref means Card1.
        Assert.Same(derived, card.transform.Find("Row/Gold")!.gameObject.GetComponent<Holder>()!.prefab);
        // the template read is left as it was
        Assert.Equal("Label", Resources.Load("Ui/Card")!.transform.Find("Row")!.GetChild(0).gameObject.name);
    }

    [Fact]
    public void An_override_can_hide_an_object()
    {
        var derived = TemplateLoader.Parse("""{"name": "Card2", "template": "Ui/Card", "overrides": {"Row/Label": {"active": false}}}""");
        // activeSelf is an object's own flag, so the two checks together show that only the
        // addressed object changed.
        Assert.False(derived.transform.Find("Row/Label")!.gameObject.activeSelf);
        Assert.True(derived.transform.Find("Row")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row pairs a faulty template with the fragments its message must contain: the template,
    /// the override path and the cause where they apply. The row with an empty path shows that
    /// overrides cannot address the copy's root, whose changes stand beside "template" instead.
    /// </summary>
    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { """{"name": "C", "template": "Ui/Card", "overrides": {"Row/Nope": {"active": false}}}""", new[] { "Ui/Card", "Row/Nope" } },
        new object[] { """{"name": "C", "template": "Ui/Card", "overrides": {"Row": {"template": "Ui/Card"}}}""", new[] { "Ui/Card", "'Row'", "unknown key 'template'" } },
        new object[] { """{"name": "C", "template": "Ui/Card", "overrides": {"Row/Label": {"components": [{"type": "Holder", "nope": 1}]}}}""", new[] { "Ui/Card", "Row/Label", "unknown field 'nope'" } },
        new object[] { """{"name": "C", "template": "Ui/Card", "overrides": {"Row": {"components": [{"type": "Holder", "peer": {"ref": "Missing"}}]}}}""", new[] { "Ui/Card", "'Row'", "no object 'Missing'" } },
        new object[] { """{"name": "C", "template": "Ui/Card", "overrides": {"": {"active": false}}}""", new[] { "Ui/Card" } },
        new object[] { """{"name": "C", "overrides": {"Row": {"active": false}}}""", new[] { "needs a \"template\"" } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_override_is_an_error_naming_template_and_path(string json, string[] said)
    {
        // Assert.Throws wants exactly this type, so a JSON or null reference exception escaping
        // the loader fails the row.
        var ex = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(json, "shop"));
        foreach (var s in said) Assert.Contains(s, ex.Message);
    }
}
