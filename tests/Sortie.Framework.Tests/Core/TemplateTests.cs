/*
 * Checks templates, object trees written as JSON that Resources.Load builds and
 * Objects.Instantiate copies. The tests cover copies that share nothing, references that resolve
 * inside the copy, nested templates with overrides, world poses, layer names and errors that name
 * the file and the place. Each test gets its run from Host, which registers the component types
 * named in the JSON before the files are read. A loaded template is shared between loads, so the
 * tests change instances and then look at the other instance or at the template.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// The shared sample covers the kinds of value a copy has to handle: plain fields, lists, a
    /// nested object, a dictionary, and references by path to a transform, a component and a game
    /// object. The root's Gear and Wing's Gear name each other as partner, so references must
    /// resolve across the whole tree, also into the inactive Wing.
    /// </summary>
    private const string Ship = """
    { "name": "Ship", "layer": 3, "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
      "components": [ { "type": "Gear", "level": 4, "speed": 1.5, "offset": [0, 1, 0], "counts": [1, 2],
                        "slots": [7, 8], "loadout": { "ammo": 30, "parts": ["nose"] }, "stock": { "a": 1 },
                        "muzzle": { "ref": "Hull/Gun" }, "partner": { "ref": "Wing" },
                        "guns": [ { "ref": "Hull/Gun" }, { "ref": "Hull" } ], "parts": [ { "ref": "Wing" }, null ] } ],
      "children": [
        { "name": "Hull", "children": [ { "name": "Gun", "position": [0, 0, 2] } ] },
        { "name": "Wing", "active": false, "components": [ { "type": "Gear", "level": 9, "partner": { "ref": "" } } ] }
      ] }
    """;

    /// <summary>
    /// Registers the component types before a template can name them. Fragile is there for the
    /// bad-template row whose component cannot be made.
    /// </summary>
    private static HeadlessHost Host(MemoryResourceSource files)
    {
        ComponentTypes.Register(typeof(Gear));
        ComponentTypes.Register(typeof(Probe));
        ComponentTypes.Register(typeof(Fragile));
        return new HeadlessHost(new HeadlessOptions { Resources = files });
    }

    [Fact]
    public void TwoInstancesOfATemplateAreIndependentCopies()
    {
        using var host = Host(new MemoryResourceSource().Add("T/Ship.template.json", Ship));
        var template = Resources.Load<GameObject>("T/Ship")!;
        // Two loads give the same object, so a change that leaked from an instance into the
        // template would reach later copies as well.
        Assert.Same(template, Resources.Load<GameObject>("T/Ship"));
        var one = Objects.Instantiate(template);
        var two = Objects.Instantiate(template);
        var g1 = one.GetComponent<Gear>()!;
        var g2 = two.GetComponent<Gear>()!;

        Assert.Equal((4, 1.5f, 3, "Player"), (g2.level, g2.speed, two.layer, two.tag));
        Assert.Equal(new[] { 1, 2 }, g2.counts);
        Assert.Equal(30, g2.loadout.ammo);
        // References must point into this copy's own tree. Comparing with objects found under
        // "two" catches a reference still aimed at the template or at the other instance.
        Assert.Same(two.transform.Find("Hull/Gun"), g2.muzzle);
        Assert.Same(two.transform.Find("Wing")!.GetComponent<Gear>(), g2.partner);
        // Goes to Wing's Gear and back, ending at this copy's own root.
        Assert.Same(two, g2.partner!.partner!.gameObject);
        Assert.Equal(new[] { two.transform.Find("Hull/Gun"), two.transform.Find("Hull") }, g2.guns);
        // A null entry keeps its place in the list instead of being dropped.
        Assert.Equal(new[] { two.transform.Find("Wing")!.gameObject, null }, g2.parts);
        Assert.NotSame(g1.guns, g2.guns);
        Assert.Equal(new Vector3(1, 2, 3), two.transform.position);
        // The single number 2 in the JSON stands for the same scale on the three axes.
        Assert.Equal(new Vector3(2, 2, 2), two.transform.localScale);

        // The changes touch each kind of storage in turn: plain fields, a list, an indexed slot, a
        // nested object and the list inside it, a dictionary, a child's position and a child's
        // name. Anything copied only by reference would show up in g2 below.
        g1.level = 99;
        g1.speed = 7;
        g1.counts.Add(3);
        g1.slots[0] = 0;
        g1.loadout.ammo = 0;
        g1.loadout.parts.Add("tail");
        g1.stock["a"] = 5;
        one.transform.Find("Hull/Gun")!.localPosition = Vector3.Zero;
        one.transform.Find("Hull")!.gameObject.name = "Renamed";

        Assert.Equal((4, 1.5f, 2, 7, 30), (g2.level, g2.speed, g2.counts.Count, g2.slots[0], g2.loadout.ammo));
        Assert.Equal(new[] { "nose" }, g2.loadout.parts);
        Assert.Equal(1, g2.loadout.Spend());
        Assert.Equal(1, g2.stock["a"]);
        Assert.Equal(new Vector3(0, 0, 2), two.transform.Find("Hull/Gun")!.localPosition);
        // The other copy's child still answers to its old name, so renaming one Hull did not touch
        // the other.
        Assert.NotNull(two.transform.Find("Hull"));
        // The template still has level 4 although an instance was set to 99.
        Assert.Equal(4, template.GetComponent<Gear>()!.level);
    }

    [Fact]
    public void CopiesOfLiveObjectsCarrySerializedStateButNotRuntimeStateOrHandlers()
    {
        using var host = Host(new MemoryResourceSource());
        var original = new GameObject("o").AddComponent<Gear>();
        // Reflection sets the private field directly, and the copy's value is then read through
        // secret. This shows that a private field can be part of the copied state.
        typeof(Gear).GetField("_secret", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(original, "kept");
        original.Touch();
        original.onFire = () => { };
        original.level = 2;
        // Instantiating a component returns the matching component on the copy. Of what was set
        // above, the private text and level 2 must travel, while runtime starts again at 0 and the
        // handler is null.
        var copy = Objects.Instantiate(original);
        Assert.NotSame(original, copy);
        Assert.Equal(("kept", 0, 2), (copy.secret, copy.runtime, copy.level));
        Assert.Null(copy.onFire);
    }

    [Fact]
    public void ChildrenAreFoundByPathAndSearchesReachInactiveOnesWhenAsked()
    {
        using var host = Host(new MemoryResourceSource().Add("T/Ship.template.json", Ship));
        var ship = Objects.Instantiate(Resources.Load<GameObject>("T/Ship")!);
        Assert.Equal("Gun", ship.transform.Find("Hull/Gun")!.name);
        // A bare name matches direct children only, and Gun sits one level further down, under
        // Hull.
        Assert.Null(ship.transform.Find("Gun"));
        var wing = ship.transform.Find("Wing")!.gameObject;
        Assert.False(wing.activeInHierarchy);
        // Wing is inactive, so only the root's Gear counts by default, and asking for inactive
        // ones gives two.
        Assert.Single(ship.GetComponentsInChildren<Gear>());
        Assert.Equal(2, ship.GetComponentsInChildren<Gear>(includeInactive: true).Count);
        // The object where the search starts gets no exception: inactive, it is passed over as
        // well.
        Assert.Null(wing.GetComponentInChildren<Gear>());
        Assert.NotNull(wing.GetComponentInChildren<Gear>(includeInactive: true));
        // The loaded template has two Gears of its own, yet the counts here are 1 and 2, so
        // scene-wide searches do not see templates.
        Assert.Single(Objects.FindObjectsOfType<Gear>());
        Assert.Equal(2, Objects.FindObjectsOfType<Gear>(includeInactive: true).Count);
        Assert.Null(GameObject.Find("Wing"));
        Assert.Same(wing.transform, ship.transform.FindDeep("Wing"));
    }

    [Fact]
    public void ATemplateBuiltOnAnotherChangesItsComponentsAndChildrenByPath()
    {
        // Escort nests Ship under the new name Lead, gives the Gear another level, and uses path
        // overrides to move the gun and switch Wing on.
        var files = new MemoryResourceSource()
            .Add("T/Ship.template.json", Ship)
            .Add("T/Escort.template.json", """
            { "name": "Escort", "children": [ { "template": "T/Ship", "name": "Lead",
                "components": [ { "type": "Gear", "level": 5 } ],
                "overrides": [ { "path": "Hull/Gun", "position": [0, 0, 9] }, { "path": "Wing", "active": true } ] } ] }
            """);
        using var host = Host(files);
        var escort = Objects.Instantiate(Resources.Load<GameObject>("T/Escort")!);
        var lead = escort.transform.Find("Lead")!;
        var gear = lead.GetComponent<Gear>()!;
        // The Gear entry changes the existing component instead of adding one: level 5 comes from
        // Escort and speed 1.5 still comes from Ship. The single Gear on the next line confirms
        // it.
        Assert.Equal((5, 1.5f), (gear.level, gear.speed));
        Assert.Single(lead.gameObject.GetComponents<Gear>());
        Assert.Equal(new Vector3(0, 0, 9), lead.Find("Hull/Gun")!.localPosition);
        Assert.True(lead.Find("Wing")!.gameObject.activeInHierarchy);
        // The reference inherited from Ship must lead to the gun inside Lead, the same one the
        // override moved.
        Assert.Same(lead.Find("Hull/Gun"), gear.muzzle);
    }

    // Each case: the files, the template asked for, and what the error line must name.
    public static TheoryData<string, string, string, string[]> BadTemplates => new()
    {
        { "malformed json", "T/Bad.template.json", """{ "name": "Bad", "children": [ { "name": } ] }""", new[] { "T/Bad.template.json", "malformed", "line 1" } },
        { "unknown component", "T/Bad.template.json", """{ "components": [ { "type": "NoSuchThing" } ] }""", new[] { "T/Bad.template.json", "root.components[0]", "NoSuchThing", "not a known component" } },
        { "unknown object property", "T/Bad.template.json", """{ "children": [ { "colour": 1 } ] }""", new[] { "T/Bad.template.json", "root.children[0].colour", "unknown property" } },
        { "unknown member", "T/Bad.template.json", """{ "components": [ { "type": "Gear", "levle": 1 } ] }""", new[] { "root.components[0] (Gear).levle", "no settable member" } },
        { "wrong value type", "T/Bad.template.json", """{ "components": [ { "type": "Gear", "offset": "up" } ] }""", new[] { "root.components[0] (Gear).offset", "expected an array of 2 to 3 numbers" } },
        { "component that cannot be made", "T/Bad.template.json", """{ "components": [ { "type": "Fragile" } ] }""", new[] { "root.components[0]", "Fragile could not be made", "fragile by design" } },
        { "unknown layer name", "T/Bad.template.json", """{ "layer": "Nope" }""", new[] { "root.layer", "no layer is named 'Nope'" } },
        { "name not a string", "T/Bad.template.json", """{ "name": 5 }""", new[] { "root.name", "expected a string" } },
        { "missing nested template", "T/Bad.template.json", """{ "children": [ { "template": "T/Nowhere" } ] }""", new[] { "root.children[0].template", "T/Nowhere", "not found" } },
        { "reference in a list to nothing", "T/Bad.template.json", """{ "components": [ { "type": "Gear", "guns": [ { "ref": "Nope" } ] } ] }""", new[] { "(Gear).guns[0]", "Nope", "finds no object" } },
        { "reference to nothing", "T/Bad.template.json", """{ "components": [ { "type": "Gear", "muzzle": { "ref": "No/Child" } } ] }""", new[] { "(Gear).muzzle", "No/Child", "finds no object" } },
        { "template naming itself", "T/Bad.template.json", """{ "children": [ { "template": "T/Bad" } ] }""", new[] { "T/Bad", "refers to itself" } },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void ABadTemplateGivesNullAndAnErrorNamingTheFileAndThePlace(string what, string file, string text, string[] named)
    {
        using var host = Host(new MemoryResourceSource().Add(file, text));
        // Counted before the load, so that objects left in the scene by a failed build show up as
        // a difference.
        int rootsBefore = Scenes.active.rootCount;
        // The path is fixed, so a row is tested only if its file is T/Bad.template.json.
        var loaded = Resources.Load<GameObject>("T/Bad");
        Assert.Null(loaded);
        var errors = host.log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // One single message must contain every fragment. Fragments spread over several errors do
        // not count, because a reader needs the file and the place together.
        Assert.True(errors.Any(m => named.All(n => m.Contains(n, StringComparison.Ordinal))), $"{what}: {string.Join(" | ", errors)}");
        Assert.Equal(rootsBefore, Scenes.active.rootCount);
        // Inactive objects are included so that a half-built tree that was never switched on would
        // be found too.
        Assert.Empty(Objects.FindObjectsOfType<Gear>(includeInactive: true));
    }

    [Fact]
    public void AMissingResourceLeavesTheMemberEmptyAndNamesThePlace()
    {
        // Unlike a reference that finds no object, a missing resource does not fail the template:
        // the error is logged, the member is null, and the rest, here level 3, is kept.
        using var host = Host(new MemoryResourceSource().Add("T/Bad.template.json",
            """{ "components": [ { "type": "Gear", "level": 3, "loadout": { "res": "Nope/Thing" } } ] }"""));
        var loaded = Resources.Load<GameObject>("T/Bad");
        Assert.NotNull(loaded);
        var gear = Objects.Instantiate(loaded!).GetComponent<Gear>()!;
        Assert.Equal(3, gear.level);
        Assert.Null(gear.loadout);
        Assert.True(host.log.Contains("T/Bad.template.json: root.components[0] (Gear).loadout: resource 'Nope/Thing'", LogLevel.Error));
    }

    [Fact]
    public void AParentTemplateThatFailsNamesTheBrokenChildTemplate()
    {
        // The failure is reported at both levels: the inner file with the component at fault, and
        // the outer file with the child entry that asked for it.
        var files = new MemoryResourceSource()
            .Add("T/Broken.template.json", """{ "components": [ { "type": "Nope" } ] }""")
            .Add("T/Outer.template.json", """{ "children": [ { "template": "T/Broken" } ] }""");
        using var host = Host(files);
        Assert.Null(Resources.Load<GameObject>("T/Outer"));
        Assert.True(host.log.Contains("T/Broken.template.json: root.components[0]", LogLevel.Error));
        Assert.True(host.log.Contains("T/Outer.template.json: root.children[0].template: template 'T/Broken' cannot be built", LogLevel.Error));
    }

    [Fact]
    public void AnInstanceAskedForAtAWorldPoseHasItBeforeItsFirstHook()
    {
        using var host = Host(new MemoryResourceSource().Add("T/Dot.template.json", """{ "name": "dot", "components": [ { "type": "Probe" } ] }"""));
        // The parent is moved and turned so that a world pose mistaken for a local one would show:
        // (1, 2, 3) taken as local would end up at (13, 2, -1).
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        Vector3 seenInAwake = default;
        // Records the position from inside Awake, because a pose applied after the hooks would
        // still look right by the time Instantiate returns.
        Trail.Of.On("dot.Awake", p => seenInAwake = p.transform.position);
        var rotation = Rotations.Euler(0, 45, 0);
        var dot = Objects.Instantiate(Resources.Load<GameObject>("T/Dot")!, new Vector3(1, 2, 3), rotation, parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), seenInAwake) < 1e-4f, $"Awake saw {seenInAwake}");
        Assert.Same(parent, dot.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), dot.transform.position) < 1e-4f);
        Assert.True(Rotations.Angle(rotation, dot.transform.rotation) < 0.01f);
    }

    [Fact]
    public void LayersHaveNamesInTheRunsTableAndTemplatesMayUseThem()
    {
        using var host = Host(new MemoryResourceSource().Add("T/Floor.template.json", """{ "name": "floor", "layer": "Plane" }"""));
        int plane = LayerMask.NameToLayer("Plane");
        Assert.InRange(plane, 0, 31);
        Assert.Equal("Plane", LayerMask.LayerToName(plane));
        Assert.Equal(1 << plane, LayerMask.GetMask("Plane"));
        // A mask has one bit per layer, and a name that is not in the table adds nothing instead
        // of failing.
        Assert.Equal((1 << plane) | (1 << LayerMask.NameToLayer("UI")), LayerMask.GetMask("Plane", "UI", "NoSuchLayer"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // Names are case-sensitive, and -1 means that no layer has the name.
        Assert.Equal(-1, LayerMask.NameToLayer("plane"));
        Assert.Equal(plane, Objects.Instantiate(Resources.Load<GameObject>("T/Floor")!).layer);
        // The table is a service of this run, and LayerMask reads the same one: the name set below
        // is found through LayerMask at once.
        var table = host.run.Service<LayerTable>();
        // Two layers cannot share a name. The refused call leaves slot 20 free to be named on the
        // next line.
        Assert.Throws<ArgumentException>(() => table.SetName(20, "Plane"));
        table.SetName(20, "Shields");
        Assert.Equal(20, LayerMask.NameToLayer("Shields"));
    }
}
