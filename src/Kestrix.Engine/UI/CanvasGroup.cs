/*
 * Resolves an element's opacity and touch state from the enabled groups on it and above it. The
 * three static queries share one walk: Enclosing finds the nearest group, then the search resumes
 * from that group's parent.
 */
namespace Kestrix.Engine.UI;

/// <summary>Alpha, interactability and touch blocking for a UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha after every enclosing group's.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        // A group that ignores its parents still counts itself before ending the walk: 0.5 inside
        // 0.5 gives 0.25, or 0.5 if the inner one ignores.
        for (var g = Enclosing(t); g != null; g = g.IgnoreParentGroups ? null : Enclosing(g.Transform.Parent))
            a *= g.Alpha;
        return a;
    }

    public static bool EffectiveInteractable(Transform t)
    {
        for (var g = Enclosing(t); g != null; g = g.IgnoreParentGroups ? null : Enclosing(g.Transform.Parent))
            if (!g.Interactable) return false;
        return true;
    }

    public static bool EffectiveBlocksRaycasts(Transform t)
    {
        for (var g = Enclosing(t); g != null; g = g.IgnoreParentGroups ? null : Enclosing(g.Transform.Parent))
            if (!g.BlocksRaycasts) return false;
        return true;
    }

    /// <summary>The nearest enabled group on <paramref name="t"/> or an ancestor.</summary>
    private static CanvasGroup? Enclosing(Transform? t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            // A disabled group is passed over, so its IgnoreParentGroups cannot end the walk.
            if (g != null && g.Enabled) return g;
        }
        return null;
    }
}
