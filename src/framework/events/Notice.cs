using System.Numerics;

namespace Common.GameCore;

/// <summary>A small payload for notices: a flag, an integer, a real, a vector and a rotation.</summary>
public readonly record struct Notice
{
    public static readonly Notice TRUE = new(true);
    public static readonly Notice FALSE = new(false);

    private readonly bool m_bool;
    private readonly int m_int;
    private readonly float m_float;
    private readonly Vector3 m_Vector3;
    private readonly Quaternion m_Quaternion;

    public Notice(bool value) : this(value, 0, 0f, Vector3.Zero, Quaternion.Identity) { }
    public Notice(int value) : this(false, value, 0f, Vector3.Zero, Quaternion.Identity) { }
    public Notice(float value) : this(false, 0, value, Vector3.Zero, Quaternion.Identity) { }
    public Notice(Vector3 value) : this(false, 0, 0f, value, Quaternion.Identity) { }
    public Notice(Quaternion value) : this(false, 0, 0f, Vector3.Zero, value) { }

    public Notice(bool b, int i, float f, Vector3 v, Quaternion q)
    {
        m_bool = b;
        m_int = i;
        m_float = f;
        m_Vector3 = v;
        m_Quaternion = q;
    }

    public bool GetBool() => m_bool;
    public int GetInt() => m_int;
    public float GetFloat() => m_float;
    public Vector3 GetVector3() => m_Vector3;
    public Quaternion GetQuaternion() => m_Quaternion;
}
