using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A 64-bit summary of how a run of the draw list looks: every graphic's place, size, colours,
/// picture, text and effects, its canvas groups' alpha and its clip. It is computed from the values
/// themselves, so whatever changes a graphic or a rectangle above it (a tween, an animation, a
/// script, a layout pass) changes the summary without anyone marking anything; setting a value
/// to what it already was changes nothing. A renderer that keeps a canvas's picture draws it again
/// when its summary differs from the one it drew.
/// </summary>
public static class UILook
{
    /// <summary>The summary of <paramref name="count"/> items of <paramref name="items"/> from <paramref name="start"/>.</summary>
    public static ulong Of(List<UIDrawItem> items, int start, int count)
    {
        ulong h = Mix(0x51ED270B7F4A7C15UL, (ulong)(uint)count);
        for (int i = start; i < start + count; i++)
        {
            var item = items[i];
            var g = item.Graphic;
            h = Mix(h, g);
            if (g.GameObject.RectTransform is { } rt)
            {
                var m = rt.CanvasMatrix();
                h = Mix(Mix(Mix(Mix(Mix(Mix(h, m.M11), m.M12), m.M21), m.M22), m.M31), m.M32);
                h = Mix(h, rt.LocalRect);
            }
            h = Mix(Mix(h, item.GroupAlpha), item.Visible ? 1UL : 2UL);
            h = item.ClipRect is { } clip ? Mix(h, clip) : Mix(h, 3UL);
            h = g.MixLook(h);
        }
        return h;
    }

    public static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 31);
    }

    public static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    public static ulong Mix(ulong h, bool v) => Mix(h, v ? 1UL : 0UL);

    public static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    public static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);

    public static ulong Mix(ulong h, Rect r) => Mix(Mix(Mix(Mix(h, r.X), r.Y), r.Width), r.Height);

    /// <summary>By identity: the same object mixes the same, whatever it holds.</summary>
    public static ulong Mix(ulong h, object? o) => Mix(h, o is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 1UL << 40);

    public static ulong Mix(ulong h, string? s) =>
        Mix(h, s is null ? 0UL : (ulong)(uint)s.GetHashCode(StringComparison.Ordinal) | (ulong)(uint)s.Length << 32);
}
