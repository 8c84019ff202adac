/*
 * Compares the engine's sibling order with a plain list that receives the same edits. The first
 * test makes thousands of seeded random edits, either among a parent's children or among the
 * scene's roots, and checks the order at intervals and at the end. The others cover mass
 * destruction from either end, where the child storage has to shrink again, and a change to the
 * children while they are being walked.
 */
namespace Vantoro.Engine.Tests.Core;

/// <summary>Children and scene roots keep their exact order through any mix of adds, destroys, moves and reparenting.</summary>
public class SiblingOrderTests : EngineTest
{
    /// <summary>
    /// The seeds are fixed, so a failing sequence can be replayed exactly.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void RandomEditsKeepTheOrderOfAPlainList(int seed, bool asRoots)
    {
        var rng = new Random(seed);
        var scene = Engine.activeScene;
        // In root mode the parent is never used but the variable needs a value. A prototype does
        // not show up among the scene roots, whereas an ordinary object would appear there and
        // upset the comparison.
        var parent = GameObject.CreatePrototype("parent").transform;
        if (!asRoots) parent = new GameObject("parent").transform;
        var model = new List<GameObject>();
        int made = 0;

        void Add()
        {
            var go = new GameObject("n" + made++);
            if (!asRoots) go.transform.SetParent(parent, false);
            model.Add(go);
        }

        for (int i = 0; i < 40; i++) Add();
        for (int step = 0; step < 3000; step++)
        {
            int op = rng.Next(10);
            if (model.Count == 0 || op < 3) { Add(); continue; }
            // Operations 3 to 6 destroy: 4 takes the first item, 5 the last, 3 and 6 the random
            // one.
            int at = rng.Next(model.Count);
            // Destroy at the ends more often: those are the runs of removals a list drops without closing holes.
            if (op < 6) at = op == 4 ? 0 : op == 5 ? model.Count - 1 : at;
            var target = model[at];
            if (op < 7)
            {
                EngineObject.DestroyImmediate(target);
                model.RemoveAt(at);
            }
            else if (op == 7)
            {
                // The range runs from -2 to Count + 1, so indexes off both ends are tried as well.
                int to = rng.Next(-2, model.Count + 2);
                target.transform.SetSiblingIndex(to);
                // The model removes first and clamps against the shortened list. With 5 items and
                // to = 6, the count is 4 after removal and the item goes back in at 4, the end.
                model.RemoveAt(at);
                model.Insert(Math.Clamp(to, 0, model.Count), target);
            }
            else if (op == 8)
            {
                Assert.Equal(at, target.transform.GetSiblingIndex());
            }
            else
            {
                // Out and back in: it comes back last.
                var holder = asRoots ? new GameObject("holder").transform : null;
                // In root mode the item has to leave the roots, so it passes through a temporary
                // holder; in child mode a null parent makes it a root for a moment.
                target.transform.SetParent(holder, false);
                target.transform.SetParent(asRoots ? null : parent, false);
                // The holder is itself a scene root and is not in the model, so it must be gone
                // before the next comparison.
                if (holder is not null) EngineObject.DestroyImmediate(holder.gameObject);
                model.RemoveAt(at);
                model.Add(target);
            }
            if (step % 97 == 0) AssertOrder();
        }
        AssertOrder();

        void AssertOrder()
        {
            // The order is read by index or snapshot here and by enumeration below, since the two
            // could disagree about holes left by removals.
            var actual = asRoots ? scene.GetRootGameObjects().ToList()
                : Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).gameObject).ToList();
            Assert.Equal(model.Select(g => g.name), actual.Select(g => g.name));
            var walked = new List<string>();
            if (asRoots)
                foreach (var g in scene.roots) { walked.Add(g.name); _ = g.transform.GetSiblingIndex(); }
            else
                foreach (var t in parent.children) { walked.Add(t.name); _ = t.GetSiblingIndex(); } // reading while walking is allowed
            Assert.Equal(model.Select(g => g.name), walked);
        }
    }

    [Fact]
    public void DestroyingEveryChildInEitherOrderLeavesNothingAndGivesTheSlotsBack()
    {
        var parent = new GameObject("parent").transform;
        // The same parent serves both passes, so the second one also shows that storage can grow
        // again after shrinking.
        foreach (bool newestFirst in new[] { false, true })
        {
            var made = new List<GameObject>();
            for (int i = 0; i < 5000; i++)
            {
                var go = new GameObject("c" + i);
                go.transform.SetParent(parent, false);
                made.Add(go);
            }
            // Proves that the storage really grew; without this the small capacity expected at the
            // end would mean little.
            Assert.True(parent.children.Capacity >= 5000);
            if (newestFirst) made.Reverse();
            for (int i = 0; i < made.Count; i++)
            {
                EngineObject.DestroyImmediate(made[i]);
                // At i = 2500, 2501 children are gone. Oldest first, c0 to c2500 went and c2501 is
                // now first; newest first, c4999 to c2499 went and c2498 is now last.
                if (i == 2500) Assert.Equal(newestFirst ? "c2498" : "c2501", parent.GetChild(newestFirst ? parent.childCount - 1 : 0).name);
            }
            Assert.Equal(0, parent.childCount);
            Assert.True(parent.children.Capacity <= 64, $"capacity {parent.children.Capacity}");
        }
    }

    [Fact]
    public void WalkingTheChildrenWhileOneIsAddedThrows()
    {
        var parent = new GameObject("parent").transform;
        for (int i = 0; i < 3; i++) new GameObject("c" + i).transform.SetParent(parent, false);
        // With three children the walk still has to advance after the first add, so it gets the
        // chance to notice the change.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var _ in parent.children) new GameObject("late").transform.SetParent(parent, false);
        });
    }
}
