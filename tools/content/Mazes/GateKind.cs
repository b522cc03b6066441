namespace Tumblewise.Content.Mazes;

public enum GateKind
{
    Multiply,
    Subtract,
    Divide,
}
