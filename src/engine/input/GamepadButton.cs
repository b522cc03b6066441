namespace Engine.Input;

/// <summary>Buttons of a standard gamepad, named by place (A is the lower face button, B the right one).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Back,
}
