/*
 * Pins down what EngineObject.Instantiate copies and what it shares. Holder carries one field for
 * each case of interest: plain values, references into the copied tree, references out of it,
 * collections, a delegate and non-serialized state. The tests build a small tree, copy it, and
 * compare the copy with the source, including its active and enabled flags, its placement under a
 * parent and the number of Awake calls. The last test does the same from a prototype, whose
 * components stay asleep until a copy enters the scene.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.Core;

public class InstantiateTests : EngineTest
{
    private sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        /// <summary>
        /// Private and without an attribute, yet expected on the copy; the test reaches it through
        /// Secret.
        /// </summary>
        private float _secret;
        public Vector3 Offset;
        public GameObject? Inner;
        public Holder? InnerHolder;
        public Transform? Outside;
        public List<GameObject> Items = new();
        public Transform[] Marks = Array.Empty<Transform>();
        public int[] Values = Array.Empty<int>();
        public Action? Callback;
        [NonSerialized] public object? Cache;
        /// <summary>
        /// Not copied, so a copy counts from 0 and shows its own Awake calls; a copied count would
        /// hide them behind the source's.
        /// </summary>
        [NonSerialized] public int AwakeCount;
        /// <summary>
        /// The value lives in a compiler-generated private backing field, so this covers copying of
        /// auto-properties.
        /// </summary>
        public int Auto { get; set; }

        public float Secret { get => _secret; set => _secret = value; }

        protected override void Awake() => AwakeCount++;
    }

    [Fact]
    public void CopiesTheTreeWithFieldsAndRemapsInnerReferences()
    {
        var outside = new GameObject("Outside").transform;
        var root = new GameObject("Item");
        var holder = root.AddComponent<Holder>();
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        var childHolder = child.AddComponent<Holder>();
        holder.Number = 7;
        holder.Text = "seven";
        holder.Secret = 1.5f;
        holder.Auto = 9;
        holder.Offset = new Vector3(1, 2, 3);
        holder.Inner = child;
        holder.InnerHolder = childHolder;
        holder.Outside = outside;
        // One element inside the copied tree and one outside it, so a single list shows both
        // remapping and pass-through; Marks does the same for arrays.
        holder.Items = new List<GameObject> { child, outside.gameObject };
        holder.Marks = new[] { child.transform, outside };
        holder.Values = new[] { 1, 2, 3 };
        holder.Callback = () => { };
        // Set to a real object, since a null here would make the later null check on the copy
        // prove nothing.
        holder.Cache = new object();
        childHolder.InnerHolder = holder; // points back up to the copied root

        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.GetChild(0).gameObject;

        Assert.Equal("Item(Clone)", copy.name);
        Assert.Equal("Child", copiedChild.name);
        Assert.Equal(7, h.Number);
        Assert.Equal("seven", h.Text);
        Assert.Equal(1.5f, h.Secret);
        Assert.Equal(9, h.Auto);
        Assert.Equal(new Vector3(1, 2, 3), h.Offset);
        // A reference into the source tree must land on the matching object of the copy, not on
        // the source's child. Outside has no counterpart in the copy and therefore stays the same
        // object.
        Assert.Same(copiedChild, h.Inner);
        Assert.Same(copiedChild.GetComponent<Holder>(), h.InnerHolder);
        Assert.Same(h, copiedChild.GetComponent<Holder>()!.InnerHolder);
        Assert.Same(outside, h.Outside);
        Assert.NotSame(holder.Items, h.Items);
        // The list is a new instance, and its elements are remapped one by one: the child becomes
        // the copied child, the outside object is kept.
        Assert.Equal(new[] { copiedChild, outside.gameObject }, h.Items);
        Assert.Equal(new[] { copiedChild.transform, outside }, h.Marks);
        Assert.NotSame(holder.Values, h.Values);
        Assert.Equal(new[] { 1, 2, 3 }, h.Values);
        // Callback carries no NonSerialized mark, so it is its delegate type that keeps it from
        // being copied.
        Assert.Null(h.Callback);
        Assert.Null(h.Cache);
        // The source already stood at 1 when it was copied. A count carried over would give 2 here
        // after the copy's own Awake.
        Assert.Equal(1, h.AwakeCount); // Awake ran on the copy, once
        Assert.Equal(1, holder.AwakeCount);
    }

    [Fact]
    public void ActiveAndEnabledFlagsArePreserved()
    {
        var root = new GameObject("R");
        var off = new GameObject("Off");
        off.transform.SetParent(root.transform, false);
        off.SetActive(false);
        var holder = root.AddComponent<Holder>();
        // Awake already ran inside AddComponent, so clearing the flag now affects just what the
        // copy inherits.
        holder.enabled = false;

        var copy = EngineObject.Instantiate(root);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(copy.GetComponent<Holder>()!.enabled);
        Assert.Equal(1, copy.GetComponent<Holder>()!.AwakeCount); // Awake runs on active objects even when disabled
    }

    [Fact]
    public void AComponentOriginalReturnsTheCopiedComponentUnderAParent()
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(100, 0, 0);
        var root = new GameObject("R");
        root.transform.localPosition = new Vector3(1, 2, 0);
        var holder = root.AddComponent<Holder>();

        // Passing a component copies its whole object and returns the counterpart of that
        // component. The local position is kept by default, so (1, 2, 0) under a parent at x = 100
        // ends up at world x = 101.
        var copy = EngineObject.Instantiate(holder, parent);
        Assert.NotSame(holder, copy);
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.localPosition);

        // Here the source's position is taken as a world position, so under the same parent the
        // local x has to become 1 - 100 = -99.
        var world = EngineObject.Instantiate(root, parent, instantiateInWorldSpace: true);
        Assert.Equal(new Vector3(1, 2, 0), world.transform.position);

        var placed = EngineObject.Instantiate(root, new Vector3(5, 5, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 5, 0), placed.transform.position);
        Assert.Null(placed.transform.parent);
    }

    [Fact]
    public void PrototypesInstantiateIntoTheSceneAndRunAwake()
    {
        var proto = GameObject.CreatePrototype("Button");
        var label = new GameObject("Label");
        // The label joins the prototype before the component is added. On an active scene object
        // AddComponent would run Awake at once, and the count of 0 below would fail.
        label.transform.SetParent(proto.transform, false);
        var h = label.AddComponent<Holder>();
        Assert.Equal(0, h.AwakeCount);

        var copy = EngineObject.Instantiate(proto);
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.IsPrototype);
        Assert.Equal(1, copy.GetComponentInChildren<Holder>()!.AwakeCount);
        // Waking the copy must leave the prototype's own component untouched, so that it can serve
        // for further copies.
        Assert.Equal(0, h.AwakeCount);
        Assert.Same(copy.transform.GetChild(0).gameObject, GameObject.Find("Button(Clone)/Label"));
    }
}
