using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Ui.Lines;

public partial class UILineRenderer
{
    /// <summary>A point of the line: a fixed position, or a transform the line follows.</summary>
    [Serializable]
    public struct Point
    {
        public Vector2 position;
        public Transform? target;
        public bool isTarget;

        public Vector2 Position { readonly get => position; set => position = value; }

        public Transform? Target { readonly get => target; set => target = value; }

        public bool IsTarget { readonly get => isTarget; set => isTarget = value; }
    }
}
