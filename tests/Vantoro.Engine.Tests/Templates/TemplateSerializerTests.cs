/*
 * Checks that object trees survive being saved as JSON and loaded again, and that faulty templates
 * fail with a useful message. MakeTree builds a sample tree with non-default values, which goes
 * through TemplateSerializer.Save and Load, and one test also instantiates the result. The
 * constructor must run first: it registers the component types and ties the icon texture to a path
 * that the resolver maps back to the same texture. References inside a tree are expected to point
 * into the loaded or copied tree, while assets stay shared.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.Templates;

public class TemplateSerializerTests : EngineTest
{
    private readonly Texture2D _icon = new(2, 2) { name = "icon" };
    private readonly DictionaryResolver _resolver;

    public TemplateSerializerTests()
    {
        // Makes the component types of this assembly known, so that the type names in the JSON can
        // be turned back into components.
        ComponentTypes.Register(typeof(TemplatePanel).Assembly);
        // The texture is saved by this path, and the resolver below uses the same key. If the two
        // differ, the icon cannot be found on loading.
        AssetPaths.Set(_icon, "UI/Common/icon.png");
        _resolver = new DictionaryResolver(new() { ["UI/Common/icon.png"] = _icon });
    }

    /// <summary>
    /// Builds a root with one child. The child and its label come first because the panel on the
    /// root refers to both.
    /// </summary>
    private GameObject MakeTree()
    {
        var root = GameObject.CreatePrototype("Panel");
        root.transform.localPosition = new Vector3(1, 2, 3);
        var child = GameObject.CreatePrototype("Caption");
        child.transform.SetParent(root.transform, false);
        child.transform.localScale = new Vector3(2, 2, 1);
        // Inactive here and disabled on the label below: both differ from the defaults, so a
        // loader that ignored these flags would be noticed.
        child.SetActive(false);
        child.tag = "Title";
        child.layer = 5;
        var label = child.AddComponent<TemplateLabel>();
        label.text = "你好";
        label.enabled = false;
        var panel = root.AddComponent<TemplatePanel>();
        panel.count = -7;
        panel.speed = 0.25f;
        panel.title = "Login \"quoted\"";
        panel.visible = true;
        panel.mood = TemplateMood.Angry;
        panel.offset = new Vector3(0.5f, -1, 2);
        panel.turn = EulerAngles.ToQuaternion(0, 0, 90);
        panel.tint = new Color(1, 0.5f, 0, 0.25f);
        panel.levels = [1, 2, 3];
        panel.tags = ["a", "b"];
        panel.stats = [new TemplateStat { key = "hp", value = 10 }];
        panel.target = child;
        panel.label = label;
        panel.icon = _icon;
        // This sprite has no path of its own. On loading, the resolver makes a new sprite from the
        // icon, so the test compares the textures and not the sprites.
        panel.badge = Sprite.Create(_icon);
        panel.Secret = 42;
        // Set to a non-zero value so that its absence from the saved data shows as 0 after
        // loading.
        panel.cache = 99;
        return root;
    }

    [Fact]
    public void SavedTreesLoadBackWithEveryValueAndInnerReferencesIntoTheLoadedTree()
    {
        var json = TemplateSerializer.Save(MakeTree());

        var loaded = TemplateSerializer.Load(json, "Panel.prefab", _resolver);

        Assert.True(loaded.IsPrototype);
        // A loaded tree is a prototype and belongs to no scene until it is instantiated.
        Assert.Null(loaded.scene);
        Assert.Equal(new Vector3(1, 2, 3), loaded.transform.localPosition);
        var child = loaded.transform.GetChild(0).gameObject;
        Assert.Equal(("Caption", false, "Title", 5), (child.name, child.activeSelf, child.tag, child.layer));
        Assert.Equal(new Vector3(2, 2, 1), child.transform.localScale);
        var label = child.GetComponent<TemplateLabel>()!;
        Assert.Equal("你好", label.text);
        Assert.False(label.enabled);
        var p = loaded.GetComponent<TemplatePanel>()!;
        Assert.Equal((-7, 0.25f, "Login \"quoted\"", true, TemplateMood.Angry), (p.count, p.speed, p.title, p.visible, p.mood));
        Assert.Equal(new Vector3(0.5f, -1, 2), p.offset);
        // The rotation is compared as an angle rounded to three decimals, since converting to a
        // quaternion and back is not exact.
        Assert.Equal(90f, EulerAngles.FromQuaternion(p.turn).Z, 3);
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), p.tint);
        Assert.Equal([1, 2, 3], p.levels);
        Assert.Equal(["a", "b"], p.tags);
        Assert.Equal(("hp", 10), (p.stats[0].key, p.stats[0].value));
        // Identity matters here, not equality: the reference must lead to the child that was just
        // loaded.
        Assert.Same(child, p.target);
        Assert.Same(label, p.label);
        Assert.Same(_icon, p.icon);
        Assert.Same(_icon, p.badge!.texture);
        Assert.Equal(42, p.Secret);
        Assert.Equal(0, p.cache);
        // Delegates are not saved, so not even the name of the field may appear in the JSON.
        Assert.DoesNotContain("onClick", json);
    }

    [Fact]
    public void InstancesAreDeepCopiesWhoseInnerReferencesPointIntoTheCopy()
    {
        var prototype = TemplateSerializer.Load(TemplateSerializer.Save(MakeTree()), "Panel.prefab", _resolver);

        var copy = EngineObject.Instantiate(prototype);

        Assert.False(copy.IsPrototype);
        // The copy is live in the hierarchy, whereas its prototype stays inactive there, as the
        // last line of this test checks.
        Assert.True(copy.activeInHierarchy);
        var panel = copy.GetComponent<TemplatePanel>()!;
        var copiedChild = copy.transform.GetChild(0).gameObject;
        Assert.Same(copiedChild, panel.target);
        Assert.Same(copiedChild.GetComponent<TemplateLabel>(), panel.label);
        Assert.NotSame(prototype.GetComponent<TemplatePanel>()!.label, panel.label);
        // Assets are shared by the copy, unlike the objects and components of the tree, which are
        // duplicated.
        Assert.Same(_icon, panel.icon);
        Assert.False(prototype.activeInHierarchy);
    }

    [Fact]
    public void ShortTypeNamesAndScenesWithSeveralRootsLoad()
    {
        // The types are given without a namespace. Both children are called "A", so a name could
        // not tell them apart; "#1" picks the child at index 1, the second one. No resolver is
        // needed because the text has no $asset entry.
        var roots = TemplateSerializer.LoadAll("""
            { "version": 1, "roots": [
              { "name": "UIRoot", "components": [ { "type": "TemplateLabel", "fields": { "text": "root" } } ] },
              { "name": "SDKClient", "children": [ { "name": "A" }, { "name": "A" } ],
                "components": [ { "type": "TemplatePanel", "fields": { "target": { "$ref": "#1" } } } ] }
            ] }
            """u8, "Main.scene", null);

        Assert.Equal(["UIRoot", "SDKClient"], roots.Select(r => r.name));
        Assert.Equal("root", roots[0].GetComponent<TemplateLabel>()!.text);
        Assert.Same(roots[1].transform.GetChild(1).gameObject, roots[1].GetComponent<TemplatePanel>()!.target);
    }

    [Fact]
    public void ReferencesToObjectsOutsideTheSavedTreeAreRefused()
    {
        var root = GameObject.CreatePrototype("A");
        // The target is not below root, so it has no path within the saved tree, and Save throws
        // instead of dropping the reference.
        root.AddComponent<TemplatePanel>().target = GameObject.CreatePrototype("Elsewhere");

        var e = Assert.Throws<InvalidOperationException>(() => TemplateSerializer.Save(root));
        Assert.Contains("field 'target'", e.Message);
    }

    /// <summary>
    /// In the $$ strings below, {{Panel}} is replaced by this full name while single braces remain
    /// plain JSON.
    /// </summary>
    private const string Panel = "Vantoro.Engine.Tests.Templates.TemplatePanel";

    /// <summary>
    /// Each row pairs a faulty template with fragments that the error must contain. An empty $ref
    /// means the root itself, which has no TemplateLabel, so that row expects the missing type to
    /// be named. The row with a child expects the object path 'A/B', and the text that is cut off
    /// expects a line number after the file name.
    /// </summary>
    public static TheoryData<string, string[]> BadTemplates => new()
    {
        { """{ "root": { "name": "A", "components": [ { "type": "No.Such.Component" } ] } }""", ["field 'type'", "No.Such.Component"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "target": { "$ref": "Missing" } } } ] } }""", ["field 'target'", "Missing"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "label": { "$ref": "" } } } ] } }""", ["field 'label'", "TemplateLabel"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "icon": { "$asset": "UI/none.png" } } } ] } }""", ["field 'icon'", "UI/none.png"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "count": "seven" } } ] } }""", ["field 'count'", "a number"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "count": 1.5 } } ] } }""", ["field 'count'", "whole number"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "mood": "Sleepy" } } ] } }""", ["field 'mood'", "Sleepy"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "offset": [1, 2] } } ] } }""", ["field 'offset'", "3 numbers"] },
        { $$"""{ "root": { "name": "A", "components": [ { "type": "{{Panel}}", "fields": { "nosuch": 1 } } ] } }""", ["field 'nosuch'"] },
        { $$"""{ "root": { "name": "A", "children": [ { "name": "B", "colour": 1 } ] } }""", ["'A/B'", "field 'colour'"] },
        { """{ "root": { "name": "A", """, ["Bad.prefab:1", "JSON"] },
        { """{ "roots": [ { "name": "A" }, { "name": "B" } ] }""", ["exactly one root"] },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void BadTemplatesAreLoadErrorsNamingTheFileAndTheField(string json, string[] fragments)
    {
        var e = Assert.Throws<TemplateLoadException>(() => TemplateSerializer.Load(json, "Bad.prefab", _resolver));

        // The file name has to come first, so that a reader of the log sees which template is at
        // fault.
        Assert.StartsWith("Bad.prefab", e.Message);
        foreach (var f in fragments) Assert.Contains(f, e.Message);
    }
}
