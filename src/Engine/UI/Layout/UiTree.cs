using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>What the groups and masks above a point of the UI tree allow.</summary>
internal struct UiState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public bool HasClip;
    public Rect Clip;

    public static UiState Open => new() { Alpha = 1f, Interactable = true, BlocksRaycasts = true };

    /// <summary>The state after an object's own canvas groups.</summary>
    public readonly UiState WithGroupsOf(GameObject go)
    {
        var s = this;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups)
            {
                s.Alpha = g.Alpha;
                s.Interactable = g.Interactable;
                s.BlocksRaycasts = g.BlocksRaycasts;
            }
            else
            {
                s.Alpha *= g.Alpha;
                s.Interactable &= g.Interactable;
                s.BlocksRaycasts &= g.BlocksRaycasts;
            }
        }
        return s;
    }

    /// <summary>The state for an object's children after its mask (if any).</summary>
    public readonly UiState WithMaskOf(GameObject go)
    {
        var mask = go.Get<Mask>();
        if (mask is null || !mask.IsActiveAndEnabled || go.Transform is not RectTransform rt) return this;
        var s = this;
        var rect = rt.ScreenRect;
        s.Clip = s.HasClip ? s.Clip.Intersect(rect) : rect;
        s.HasClip = true;
        return s;
    }
}

/// <summary>Walks of the UI hierarchy shared by drawing, ray casts and buttons.</summary>
internal static class UiTree
{
    /// <summary>The nearest enabled canvas strictly above a transform.</summary>
    public static Canvas? ParentCanvasOf(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var c = p.GameObject.Get<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The top-most enabled canvas at or above a transform.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.Get<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) found = c;
        }
        return found;
    }

    /// <summary>The groups in effect at a transform, its own included.</summary>
    public static UiState GroupsAt(Transform at)
    {
        var s = UiState.Open;
        for (var t = at; t is not null; t = t.Parent)
        {
            bool stop = false;
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                s.Alpha *= g.Alpha;
                s.Interactable &= g.Interactable;
                s.BlocksRaycasts &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return s;
    }

    /// <summary>What the ancestors of a draw root (exclusive) pass down to it: groups and masks.</summary>
    public static UiState InheritedBy(Transform root)
    {
        var s = root.Parent is null ? UiState.Open : GroupsAt(root.Parent);
        for (var t = root.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.Get<Mask>();
            if (mask is null || !mask.IsActiveAndEnabled || t is not RectTransform rt) continue;
            var rect = rt.ScreenRect;
            s.Clip = s.HasClip ? s.Clip.Intersect(rect) : rect;
            s.HasClip = true;
        }
        return s;
    }

    /// <summary>A child that starts a separately drawn canvas is not part of its parent's tree.</summary>
    public static bool StartsOwnLayer(Transform child)
    {
        var c = child.GameObject.Get<Canvas>();
        return c is not null && c.IsActiveAndEnabled && c.OverrideSorting;
    }
}

/// <summary>A rectangle's placement on screen, unrotated, plus the rotation about its pivot.</summary>
internal readonly struct ScreenFrame
{
    public readonly Vector2 Pivot;
    public readonly Vector2 Scale;
    public readonly float Rotation;
    public readonly Rect LocalRect;

    public ScreenFrame(RectTransform rt)
    {
        LocalRect = rt.Rect;
        var m = rt.LocalToWorld;
        Pivot = new Vector2(m.M41, m.M42);
        Scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        Rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    public Vector2 ToScreen(Vector2 local) => Pivot + local * Scale;

    public Rect ToScreen(Rect local) => new(Pivot.X + local.X * Scale.X, Pivot.Y + local.Y * Scale.Y, local.Width * Scale.X, local.Height * Scale.Y);

    public Rect ScreenRect => ToScreen(LocalRect);
}
