using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a tree of UI rectangles drawn over the scene. A root canvas maps its reference
/// resolution (1080 x 1920 canvas units) onto the game area with one uniform scale and keeps its
/// own rectangle at the screen's size in canvas units, origin bottom-left. A nested canvas draws
/// within its parent's order unless <see cref="OverrideSorting"/> gives it its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder;
    public bool OverrideSorting;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public CanvasScreenMatchMode ScreenMatchMode = CanvasScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 the height; values between blend in log space.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Kept for the camera render mode; overlay drawing ignores it.</summary>
    public Camera? WorldCamera;
    public float PlaneDistance = 100f;

    [NonCloned] private bool _warnedNoRect;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The sorting order this canvas draws with: its own when root or overriding, else its parent's.</summary>
    public int EffectiveSortingOrder => OverrideSorting || ParentCanvas is null ? SortingOrder : ParentCanvas.EffectiveSortingOrder;

    /// <summary>Screen pixels per canvas unit (taken from the root canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height), root.ReferenceResolution, root.ScreenMatchMode, root.MatchWidthOrHeight);
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>The uniform scale that fits <paramref name="reference"/> into <paramref name="screen"/>.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, CanvasScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        return mode switch
        {
            CanvasScreenMatchMode.Expand => Math.Min(sx, sy),
            CanvasScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0f, 1f))),
        };
    }

    /// <summary>
    /// Screen pixels per reference canvas unit with the default reference and match: the scale
    /// at which <see cref="PointerEventData.CanvasPosition"/> is reported.
    /// </summary>
    public static float DefaultScaleFactor =>
        ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height), RectTransform.ReferenceSize, CanvasScreenMatchMode.MatchWidthOrHeight, 0.5f);

    /// <summary>Screen pixels to canvas space (the space of this tree's <see cref="RectTransform.CanvasMatrix"/>).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => Vector2.Transform(screen, ScreenToCanvasMatrix);

    /// <summary>Canvas space to screen pixels (origin bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => Vector2.Transform(canvas, CanvasToScreenMatrix);

    /// <summary>Canvas space to screen pixels, as a matrix (row vectors, v * M).</summary>
    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            var root = RootCanvas;
            float s = ScaleFactor;
            var rt = root.RectTransform;
            if (rt is null)
            {
                root.WarnNoRect();
                return Matrix3x2.CreateScale(s);
            }
            root.SyncRootRect();
            Matrix3x2.Invert(rt.CanvasMatrix(), out var toRootLocal);
            var min = rt.LocalRect.Min;
            return toRootLocal * Matrix3x2.CreateTranslation(-min) * Matrix3x2.CreateScale(s);
        }
    }

    public Matrix3x2 ScreenToCanvasMatrix => Matrix3x2.Invert(CanvasToScreenMatrix, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>
    /// A root canvas owns its rectangle: the screen's size in canvas units with the origin at the
    /// bottom-left corner. Writes only what differs, so nothing is invalidated needlessly.
    /// </summary>
    internal void SyncRootRect()
    {
        var rt = RectTransform;
        if (rt is null || !IsRootCanvas) return;
        var size = Size;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != Vector2.Zero) rt.Pivot = Vector2.Zero;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        if (rt.LocalScale != Vector3.One) rt.LocalScale = Vector3.One;
    }

    internal override void EnabledChanged(bool enabled) => KeepListed(this, enabled);

    protected override void Awake()
    {
        if (RectTransform is null) WarnNoRect();
        else SyncRootRect();
    }

    private void WarnNoRect()
    {
        if (_warnedNoRect) return;
        _warnedNoRect = true;
        Log.Warning("UI", $"canvas on {GameObject.Name} has no RectTransform; create it with rect: true");
    }
}
