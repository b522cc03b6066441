using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Tumblewise.Platform;

/// <summary>
/// A host written in C#: its public methods named after the contract's methods are the host
/// methods, called by name with exactly matching int, bool and text arguments, as the phone's
/// bridge matches Java signatures. Nothing outside the contract can be called.
/// </summary>
public abstract class HostObject : IHostObject
{
    [ProcessWide("a concurrent reflection cache keyed by type: the same answer in every world")]
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();
    private static readonly Type[] ArgumentTypes = { typeof(int), typeof(bool), typeof(string) };

    public object? Call(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(args);
        HostContract.Resolve(method, args);
        var candidates = Methods.GetOrAdd((GetType(), method), static key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Item2 && m.DeclaringType is { } d && d != typeof(HostObject) && d != typeof(object)
                        && m.GetParameters().All(p => ArgumentTypes.Contains(p.ParameterType)))
            .ToArray());
        var target = candidates.FirstOrDefault(m => Fits(m.GetParameters(), args))
            ?? throw new HostCallException(candidates.Length == 0
                ? $"NoSuchMethodError: no method '{method}' in {GetType().Name}"
                : $"NoSuchMethodError: {method} takes no ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
        try { return target.Invoke(this, args); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw inner as HostCallException ?? new HostCallException($"{method} failed: {inner.Message}", inner);
        }
    }

    private static bool Fits(ParameterInfo[] ps, object?[] args)
    {
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i].ParameterType;
            if (args[i] is null ? p != typeof(string) : args[i]!.GetType() != p) return false;
        }
        return true;
    }
}
