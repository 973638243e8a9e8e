/*
 * Checks how Object.Instantiate copies the fields of components. Shelf holds the shapes that can
 * be copied, and the first test fills one, clones its object and compares the two field by field:
 * containers and records must be new, while references into the cloned tree must point at the
 * matching object in the copy. Hoarder, LockBox and Stash hold values that cannot be copied, which
 * must be refused both when a template is parsed and when a live object is cloned. OpenBox shows
 * that the refusal depends on the value, not only on the declared type.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public interface IRecipe { }
public class Recipe : IRecipe { public string Name = ""; public GameObject Where; public List<int> Steps = new(); }
public class SpicyRecipe : Recipe { public float Heat; }
public struct Slot { public GameObject Item; public int Count; public List<string> Tags; }
/// <summary>
/// Has only a constructor that takes an argument, which is the reason the expected refusal message
/// gives for it.
/// </summary>
public class Keyed { public readonly int Key; public Keyed(int key) { Key = key; } }

public class ShelfBase : MonoBehaviour
{
    /// <summary>
    /// Private and declared in the base class, so a copier that looked only at the public fields,
    /// or only at those Shelf itself declares, would miss it.
    /// </summary>
    [SerializeField] GameObject _hidden;
    public GameObject Hidden { get => _hidden; set => _hidden = value; }
}

/// <summary>Holds one field of every shape a clone copies.</summary>
public class Shelf : ShelfBase
{
    public Recipe[] Recipes;
    public Dictionary<string, Recipe> ByName = new();
    public Slot Slot;
    public Slot[] Slots;
    public IRecipe Any;
    public Recipe Base;
    public Vector3[] Points;
    public Recipe Twice, Again;
}

/// <summary>
/// The initialiser gives the field a value as soon as the component is made, so there is something
/// to refuse without any data in the template.
/// </summary>
public class Hoarder : MonoBehaviour { public HashSet<string> Seen = new() { "x" }; }
public class LockBox : MonoBehaviour { public Keyed Lock = new(7); }
public class OpenBox : MonoBehaviour { public Keyed Empty; }
/// <summary>
/// Declared as object, so only the value found at run time shows that it cannot be copied.
/// </summary>
public class Stash : MonoBehaviour { public object Anything = new HashSet<int> { 1 }; }

public class CloneTests
{
    [Fact]
    public void Clones_copy_every_kind_of_field_deeply_and_remap_references_into_the_copy()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child"); child.transform.SetParent(root.transform);
        var outside = new GameObject("Outside");
        var shelf = root.AddComponent<Shelf>();
        var shared = new Recipe { Name = "shared", Where = child };
        shelf.Hidden = child;
        // The null second entry checks that a gap in an array stays a null in the copy and does
        // not become an empty record.
        shelf.Recipes = new[] { new Recipe { Name = "a", Where = child, Steps = { 1, 2 } }, null };
        shelf.ByName["b"] = new Recipe { Name = "b", Where = outside };
        shelf.Slot = new Slot { Item = child, Count = 3, Tags = new() { "t" } };
        // Tags is left null here, so the copier also meets an empty list field inside a struct
        // inside an array.
        shelf.Slots = new[] { new Slot { Item = root, Count = 1 } };
        shelf.Any = new SpicyRecipe { Name = "any", Where = root, Heat = 9 };
        shelf.Base = new SpicyRecipe { Name = "base", Heat = 2 };
        shelf.Points = new[] { new Vector3(1, 2, 3) };
        // One record behind two fields: the copy must hold one new record behind both, not two
        // equal ones.
        shelf.Twice = shelf.Again = shared;

        var copy = Object.Instantiate(root);
        var cs = copy.GetComponent<Shelf>();
        // The counterpart of child in the copy; remapped references are compared with this object.
        var cchild = copy.transform.Find("Child").gameObject;

        Assert.Same(cchild, cs.Hidden);                                // a private field of a base class
        Assert.NotSame(shelf.Recipes, cs.Recipes);
        Assert.NotSame(shelf.Recipes[0], cs.Recipes[0]);
        Assert.Equal("a", cs.Recipes[0].Name);
        Assert.Same(cchild, cs.Recipes[0].Where);
        Assert.NotSame(shelf.Recipes[0].Steps, cs.Recipes[0].Steps);
        Assert.Equal(new[] { 1, 2 }, cs.Recipes[0].Steps);
        Assert.Null(cs.Recipes[1]);
        Assert.NotSame(shelf.ByName, cs.ByName);
        Assert.Same(outside, cs.ByName["b"].Where);                      // outside the tree: kept
        Assert.Same(cchild, cs.Slot.Item);                               // a struct holding a reference
        Assert.Equal(3, cs.Slot.Count);
        Assert.NotSame(shelf.Slot.Tags, cs.Slot.Tags);
        // The root counts as part of the tree too: a reference to it becomes a reference to the
        // copy's root.
        Assert.Same(copy, cs.Slots[0].Item);
        var any = Assert.IsType<SpicyRecipe>(cs.Any);                    // by its own type behind an interface
        Assert.NotSame(shelf.Any, any);
        Assert.Equal(9, any.Heat);
        Assert.Same(copy, any.Where);
        Assert.Equal(2, Assert.IsType<SpicyRecipe>(cs.Base).Heat);        // a derived record in a base-typed field
        Assert.NotSame(shelf.Points, cs.Points);
        // Equal compares the elements, so together with NotSame above it proves a new array with
        // the same contents.
        Assert.Equal(shelf.Points, cs.Points);
        Assert.NotSame(shared, cs.Twice);
        Assert.Same(cs.Twice, cs.Again);                                 // one record shared in the original stays one in the copy
        Assert.Same(cchild, cs.Twice.Where);
    }

    /// <summary>
    /// Component type, the field the error must name, and a piece of the message. The same piece is
    /// expected from the template loader and from Instantiate.
    /// </summary>
    public static TheoryData<string, string, string> Uncopyable => new()
    {
        { "Hoarder", "Hoarder.Seen", "HashSet<String> cannot be copied into clones" },
        { "LockBox", "LockBox.Lock", "Keyed cannot be copied into clones (it has no public constructor without parameters)" },
        { "Stash", "Stash.Anything", "HashSet<Int32> cannot be copied into clones" },   // behind a field of any type
    };

    [Theory, MemberData(nameof(Uncopyable))]
    public void Values_that_cannot_be_copied_are_refused_when_the_template_loads(string type, string field, string fragment)
    {
        using var host = new HeadlessHost();
        // The component sits on a child so that the error has to give the full path Box/Inner and
        // not just the root's name.
        var ex = Assert.Throws<ContentException>(() => TemplateLoader.ParseTemplate(
            "{ \"name\": \"Box\", \"children\": [ { \"name\": \"Inner\", \"components\": [ { \"type\": \"" + type + "\" } ] } ] }", "Props/Box"));
        Assert.Equal("Props/Box", ex.FilePath);
        Assert.Equal("Box/Inner", ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        Assert.Contains(fragment, ex.Message);

        // An object built in code is refused when cloned, rather than sharing the value with its copy.
        var live = new GameObject("Live");
        live.AddComponent(ComponentTypes.Find(type, out _));
        var thrown = Assert.Throws<InvalidOperationException>(() => Object.Instantiate(live));
        Assert.Contains(fragment, thrown.Message);
    }

    [Fact]
    public void An_empty_field_of_an_uncopyable_type_is_no_obstacle()
    {
        using var host = new HeadlessHost();
        var t = TemplateLoader.ParseTemplate("""{ "name": "Box", "components": [ { "type": "OpenBox" } ] }""", "Props/Open");
        // The same type is refused in LockBox, where the field holds a value; a null leaves
        // nothing to copy and comes through as null.
        Assert.Null(Object.Instantiate(t).GetComponent<OpenBox>().Empty);
    }
}
