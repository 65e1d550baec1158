/*
 * Holds fade and lock settings for a UI subtree, with static queries that walk from an object up
 * to its root and combine the enabled groups they meet, the object's own included. Nothing is
 * cached, so a change shows in the next query.
 */
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>Fades and locks a whole UI subtree.</summary>
public sealed class UiCanvasGroup : Component
{
    private float _alpha = 1f;

    public bool interactable = true;
    public bool blocksPointer = true;

    public float alpha
    {
        get => _alpha;
        // Math.Clamp returns NaN unchanged, and one NaN would spoil the product in AlphaOf.
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Nested groups multiply: 0.5 inside 0.5 gives 0.25.
    /// </summary>
    public static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.Get<UiCanvasGroup>();
            if (g != null && g.Enabled) a *= g._alpha;
        }
        return a;
    }

    public static bool InteractableAt(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.Get<UiCanvasGroup>();
            if (g != null && g.Enabled && !g.interactable) return false;
        }
        return true;
    }

    public static bool BlocksAt(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.Get<UiCanvasGroup>();
            if (g != null && g.Enabled && !g.blocksPointer) return false;
        }
        return true;
    }
}
