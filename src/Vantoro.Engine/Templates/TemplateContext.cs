namespace Vantoro.Engine;

/// <summary>What encoding and decoding values needs: the tree being saved or loaded, the file name for messages, asset lookup.</summary>
internal sealed class TemplateContext(GameObject root, string file, IAssetResolver? resolver, Func<EngineObject, string?> assetPathOf)
{
    public GameObject Root { get; } = root;
    public string File { get; } = file;
    public IAssetResolver? Resolver { get; } = resolver;
    public Func<EngineObject, string?> AssetPathOf { get; } = assetPathOf;

    /// <summary>The path of <paramref name="target"/> below the root: child names joined by "/", "#i" for a child whose name is not unique among its siblings; null when outside the tree.</summary>
    public string? PathOf(GameObject target)
    {
        var segments = new List<string>();
        for (var t = target.transform; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t.gameObject, Root)) { segments.Reverse(); return string.Join('/', segments); }
            var parent = t.parent;
            if (parent is null) return null;
            var name = t.gameObject.name;
            int sameName = 0;
            foreach (Transform sibling in parent) if (sibling.gameObject.name == name) sameName++;
            segments.Add(sameName == 1 && !name.StartsWith('#') && !name.Contains('/') && name.Length > 0 ? name : "#" + t.GetSiblingIndex());
        }
        return null;
    }

    /// <summary>The object at a path made by <see cref="PathOf"/>; throws with a message naming the problem.</summary>
    public GameObject Find(string path)
    {
        var current = Root.transform;
        if (path.Length == 0) return Root;
        foreach (var segment in path.Split('/'))
        {
            Transform? next = null;
            if (segment.Length > 1 && segment[0] == '#' && int.TryParse(segment.AsSpan(1), out int index))
            {
                if (index < 0 || index >= current.childCount) throw new InvalidDataException($"no child #{index} under '{current.gameObject.name}' in path '{path}'");
                next = current.GetChild(index);
            }
            else
            {
                foreach (Transform child in current)
                {
                    if (child.gameObject.name != segment) continue;
                    if (next is not null) throw new InvalidDataException($"path '{path}' is ambiguous: '{current.gameObject.name}' has several children named '{segment}'");
                    next = child;
                }
                if (next is null) throw new InvalidDataException($"no object '{segment}' under '{current.gameObject.name}' in path '{path}'");
            }
            current = next;
        }
        return current.gameObject;
    }
}
