using System.Numerics;
using Vantoro.Engine;

namespace GameFramework;

/// <summary>A component base whose properties read and write its own transform.</summary>
public class GFMonoBehaviour : Behaviour
{
    /// <summary>The transform's parent.</summary>
    public Transform? parent => transform.parent;

    /// <summary>The world position.</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }

    /// <summary>The world rotation.</summary>
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>The world rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles { get => transform.eulerAngles; set => transform.eulerAngles = value; }

    /// <summary>The world scale (approximate under rotated parents).</summary>
    public Vector3 lossyScale => transform.lossyScale;

    /// <summary>The position relative to the parent.</summary>
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }

    /// <summary>The rotation relative to the parent as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
}
