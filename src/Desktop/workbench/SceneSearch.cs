using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>The scene tree's search: a node shows when its name or a descendant's contains the text.</summary>
static class SceneSearch
{
    /// <summary>Fills <paramref name="shown"/> with the nodes to show; every node when the text is empty.</summary>
    public static void Mark(IReadOnlyList<SceneNode> roots, string text, HashSet<SceneNode> shown)
    {
        shown.Clear();
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], text, shown);
    }

    static bool Visit(SceneNode node, string text, HashSet<SceneNode> shown)
    {
        bool any = text.Length == 0 || node.Name.Contains(text, StringComparison.OrdinalIgnoreCase);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) any |= Visit(children[i], text, shown);
        if (any) shown.Add(node);
        return any;
    }
}
