using System.Numerics;
using Vantoro.Engine;

namespace GameFramework;

/// <summary>A component base whose properties read and write its own transform.</summary>
public class GFMonoBehaviour : Behaviour
{
    public Transform? parent => transform.parent;

    public Vector3 position { get => transform.position; set => transform.position = value; }

    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public Vector3 eulerAngles { get => transform.eulerAngles; set => transform.eulerAngles = value; }

    public Vector3 lossyScale => transform.lossyScale;

    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }

    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }

    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }

    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
}
