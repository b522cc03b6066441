namespace Engine.Input;

/// <summary>A source of input: the window (mouse, keyboard, touch) or a script (tests, bots).</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with what happened since the last poll.</summary>
    void Poll(InputFrame frame);
}
