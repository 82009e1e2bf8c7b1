using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>An empty full-screen node for a screen whose layout is not built yet.</summary>
internal static class Placeholder
{
    public static T Build<T>(Transform root, string name, bool active) where T : Node, new()
    {
        var go = GameObject.CreateUi(name, root);
        go.RectTransform!.Stretch();
        var node = go.AddComponent<T>();
        go.SetActive(active);
        return node;
    }
}
