/*
 * Maps the engine's Transform to Lua: placement properties, tree navigation and reordering,
 * movement, and conversion of points and directions. Each entry forwards to one member and returns
 * its result, so index rules, missing children and parenting checks are those of Transform.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Transform": placement and the object tree.</summary>
internal static class TransformBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Transform>(lua, "Transform", c =>
    {
        c.Property("position", t => t.position, (t, v) => t.position = v);
        c.Property("localPosition", t => t.localPosition, (t, v) => t.localPosition = v);
        c.Property("rotation", t => t.rotation, (t, v) => t.rotation = v);
        c.Property("localRotation", t => t.localRotation, (t, v) => t.localRotation = v);
        c.Property("eulerAngles", t => t.eulerAngles, (t, v) => t.eulerAngles = v);
        c.Property("localEulerAngles", t => t.localEulerAngles, (t, v) => t.localEulerAngles = v);
        c.Property("localScale", t => t.localScale, (t, v) => t.localScale = v);
        // No setter: scripts change an object's scale through localScale.
        c.Property("lossyScale", t => t.lossyScale);
        // The three axis vectors are getters only; scripts turn the object through its rotation or
        // angle properties, or with Rotate.
        c.Property("right", t => t.right);
        c.Property("up", t => t.up);
        c.Property("forward", t => t.forward);
        // Assigning parent leaves no choice about keeping the world position; SetParent with its
        // boolean argument does.
        c.Property("parent", t => t.parent, (t, v) => t.parent = v);
        c.Property("root", t => t.root);
        c.Property("childCount", t => t.childCount);
        // The index is passed on unchanged, with no shift for Lua's habit of counting from 1:
        // GetChild(1) asks Transform for index 1. SetSiblingIndex passes its index the same way.
        c.Method("GetChild", (Transform t, int index) => t.GetChild(index));
        c.Method("Find", (Transform t, string path) => t.Find(path));
        // This form names no worldPositionStays value, so Transform's own one-argument behaviour
        // applies.
        c.Method("SetParent", (Transform t, Transform? parent) => t.SetParent(parent));
        c.Method("SetParent", (Transform t, Transform? parent, bool worldPositionStays) => t.SetParent(parent, worldPositionStays));
        c.Method("IsChildOf", (Transform t, Transform ancestor) => t.IsChildOf(ancestor));
        c.Method("GetSiblingIndex", t => t.GetSiblingIndex());
        c.Method("SetSiblingIndex", (Transform t, int index) => t.SetSiblingIndex(index));
        c.Method("SetAsFirstSibling", t => t.SetAsFirstSibling());
        c.Method("SetAsLastSibling", t => t.SetAsLastSibling());
        c.Method("DetachChildren", t => t.DetachChildren());
        c.Method("Translate", (Transform t, Vector3 translation) => t.Translate(translation));
        c.Method("Rotate", (Transform t, Vector3 eulerDegrees) => t.Rotate(eulerDegrees));
        c.Method("TransformPoint", (Transform t, Vector3 point) => t.TransformPoint(point));
        c.Method("InverseTransformPoint", (Transform t, Vector3 point) => t.InverseTransformPoint(point));
        c.Method("TransformDirection", (Transform t, Vector3 direction) => t.TransformDirection(direction));
        c.Method("InverseTransformDirection", (Transform t, Vector3 direction) => t.InverseTransformDirection(direction));
    });
}
