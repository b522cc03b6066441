namespace Common;

/// <summary>
/// Calls a method of the host application's object by name (int, bool and text arguments) and
/// gives its result (null for methods without one). A call the host cannot take throws.
/// </summary>
public delegate object? HostObjectHandle(string method, object?[] args);
