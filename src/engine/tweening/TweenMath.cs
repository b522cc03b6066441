using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Arithmetic a value tween needs, one instance per supported value type.</summary>
internal abstract class TweenMath<T> where T : struct
{
    public static readonly TweenMath<T>? Instance = Create();

    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, float f);

    /// <summary>a + change × f.</summary>
    public T AddScaled(T a, T change, float f) => Add(a, Scale(change, f));

    private static TweenMath<T>? Create()
    {
        object? m = typeof(T) == typeof(float) ? new FloatMath()
            : typeof(T) == typeof(Vector2) ? new Vector2Math()
            : typeof(T) == typeof(Vector3) ? new Vector3Math()
            : typeof(T) == typeof(Vector4) ? new Vector4Math()
            : typeof(T) == typeof(Color) ? new ColorMath()
            : null;
        return (TweenMath<T>?)m;
    }
}

internal sealed class FloatMath : TweenMath<float>
{
    public override float Add(float a, float b) => a + b;
    public override float Subtract(float a, float b) => a - b;
    public override float Scale(float a, float f) => a * f;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, float f) => a * f;
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, float f) => a * f;
}

internal sealed class Vector4Math : TweenMath<Vector4>
{
    public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    public override Vector4 Scale(Vector4 a, float f) => a * f;
}

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public override Color Scale(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
}
