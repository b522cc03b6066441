namespace Engine.Input;

/// <summary>Which mouse button a pointer stands for; touches and pens report <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
