/*
 * Checks the transform maths and the hierarchy rules with hand-computed numbers. Make builds named
 * transforms, optionally under a parent, while Near and SameRotation compare within a tolerance
 * because the results pass through floating-point rotations. The earlier tests cover Euler order,
 * world and local conversion and reparenting; the later ones cover sibling order, detaching,
 * cycles and replacing an object's transform by a subclass.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    /// <summary>
    /// The tolerance is an absolute distance. Comparisons in degrees pass 1e-3, as angles are
    /// larger numbers and lose more in the conversion.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is ignored. For unit quaternions the limit of 0.99999 allows a difference of about half
        // a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }

    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new GameObject(name).transform;
        // Passing false keeps the local values, so the new transform sits exactly on its parent.
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var q = EulerAngles.ToQuaternion(30, 40, 50);
        // A System.Numerics quaternion product applies its right-hand factor first, so Z stands
        // last here.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        SameRotation(expected, q);
        // Z first: a point on X turned 90° about Z lands on Y, then 90° about X lands on Z.
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(90, 0, 90)));
        Near(new Vector3(30, 40, 50), EulerAngles.FromQuaternion(q), 1e-3f);
        // Angles come back in the range from 0 up to 360, so -90 about Z is expected as 270.
        Near(new Vector3(0, 0, 270), EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(0, 0, -90)), 1e-3f);
        // With X at 90 degrees, Y and Z turn about the same axis and many angle triples give one
        // rotation. The test therefore compares the rotations, not the angles.
        var gimbal = EulerAngles.ToQuaternion(90, 20, 0);
        SameRotation(gimbal, EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(gimbal)));
    }

    [Fact]
    public void WorldValuesComposeRotatedAndScaledParents()
    {
        var parent = Make("P");
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);
        var child = Make("C", parent);
        child.localPosition = new Vector3(1, 0, 0);
        child.localEulerAngles = new Vector3(0, 0, 45);
        child.localScale = new Vector3(3, 1, 1);

        Near(new Vector3(10, 2, 0), child.position);          // (1,0) scaled by 2, turned 90° about Z
        // The Z angles add up, 90 + 45 = 135, and the scales below multiply per axis, 2 * (3, 1,
        // 1) = (6, 2, 2).
        Near(new Vector3(0, 0, 135), child.eulerAngles, 1e-3f);
        Near(new Vector3(6, 2, 2), child.lossyScale);
        Near(new Vector3(10, 2, 0), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.position));
        // A direction is only rotated and keeps its length of 1; a vector is also scaled, hence 2
        // on the next line. The parent's position affects neither.
        Near(new Vector3(0, 1, 0), parent.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 2, 0), parent.TransformVector(Vector3.UnitX));
    }

    [Fact]
    public void SettingWorldValuesRoundTripsThroughLocalOnes()
    {
        var parent = Make("P");
        parent.position = new Vector3(-3, 5, 1);
        parent.localEulerAngles = new Vector3(10, 20, 30);
        parent.localScale = new Vector3(2, 2, 2);
        var child = Make("C", parent);
        child.position = new Vector3(4, 4, 4);
        child.rotation = EulerAngles.ToQuaternion(5, 6, 7);
        Near(new Vector3(4, 4, 4), child.position);
        SameRotation(EulerAngles.ToQuaternion(5, 6, 7), child.rotation);
        // The world position was stored as a local one, which must equal the point seen from the
        // parent.
        Near(parent.InverseTransformPoint(new Vector3(4, 4, 4)), child.localPosition);

        parent.position += new Vector3(1, 0, 0); // moving the parent moves the child
        Near(new Vector3(5, 4, 4), child.position);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValues()
    {
        var a = Make("A");
        a.position = new Vector3(5, 0, 0);
        a.localEulerAngles = new Vector3(0, 0, 90);
        a.localScale = new Vector3(2, 2, 2);
        var item = Make("Item");
        item.position = new Vector3(7, 3, 0);
        item.localEulerAngles = new Vector3(0, 0, 30);

        item.SetParent(a, worldPositionStays: true);
        Near(new Vector3(7, 3, 0), item.position);
        Near(new Vector3(0, 0, 30), item.eulerAngles, 1e-3f);
        Near(Vector3.One, item.lossyScale);
        // The offset from A is (2, 3). Turning it back by 90 degrees gives (3, -2), and dividing
        // by the scale of 2 gives (1.5, -1).
        Near(new Vector3(1.5f, -1f, 0), item.localPosition);

        var b = Make("B");
        b.position = new Vector3(100, 0, 0);
        var local = item.localPosition;
        item.SetParent(b, worldPositionStays: false);
        Near(local, item.localPosition);
        // B is neither turned nor scaled, so the kept local position is simply added to x = 100.
        Near(new Vector3(101.5f, -1f, 0), item.position);

        // Assigning the property keeps the world placement, like SetParent with worldPositionStays
        // set to true.
        item.parent = null;
        Near(new Vector3(101.5f, -1f, 0), item.position);
        Assert.Contains(item.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMovesThem()
    {
        var p = Make("P");
        var a = Make("a", p);
        var b = Make("b", p);
        var c = Make("c", p);
        Assert.Equal(3, p.childCount);
        Assert.Same(b, p.GetChild(1));
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, p.Select(t => t.name));
        // The index counts after the item has been taken out: c, a, b becomes c, b, and inserting
        // a at 2 puts it last.
        a.SetSiblingIndex(2);
        Assert.Equal(new[] { "c", "b", "a" }, p.Select(t => t.name));
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(p, a.root);
        Assert.True(a.IsChildOf(p));
    }

    [Fact]
    public void DetachChildrenMakesRootsKeepingWorldPlacement()
    {
        var p = Make("P");
        p.position = new Vector3(1, 2, 3);
        var a = Make("a", p);
        a.localPosition = new Vector3(1, 0, 0);
        p.DetachChildren();
        Assert.Equal(0, p.childCount);
        Assert.Null(a.parent);
        Near(new Vector3(2, 2, 3), a.position);
    }

    [Fact]
    public void ACycleIsRefused()
    {
        var p = Make("P");
        var c = Make("C", p);
        // C is already below P, so this would close a loop. The call does not throw; it logs an
        // error and leaves the parent as it was.
        p.SetParent(c);
        Assert.Null(p.parent);
        Assert.True(Log.Contains(LogLevel.Error, "ancestor"));
    }

    private sealed class WideTransform : Transform
    {
        public float Width = 100;
    }

    [Fact]
    public void ATransformSubclassReplacesTheTransform()
    {
        var p = Make("P");
        var go = new GameObject("W");
        // Parent, local position and a child are set up before the swap, because these are what
        // the new transform has to take over from the old one.
        go.transform.SetParent(p, false);
        go.transform.localPosition = new Vector3(1, 2, 3);
        var kid = Make("kid", go.transform);
        var wide = go.AddComponent<WideTransform>();
        Assert.Same(wide, go.transform);
        Assert.Same(p, wide.parent);
        Assert.Same(wide, kid.parent);
        Assert.Equal(new Vector3(1, 2, 3), wide.localPosition);
        // The parent's child slot must point to the new transform as well, not just the object and
        // the kid.
        Assert.Same(wide, p.GetChild(0));
    }
}
