using Engine.Core;
using Engine.Diagnostics;

namespace Tumblewise.Platform;

/// <summary>
/// How a host talks back: a text message naming a method of the receiver object, delivered on the
/// frame loop's thread at the start of the next frame, whatever thread sent it.
/// </summary>
public static class HostMessages
{
    private const string Channel = "Host";

    /// <summary>Sends <paramref name="message"/> to <paramref name="method"/> of the receiver in <paramref name="world"/>.</summary>
    public static void Send(World world, string method, string message, string receiver = HostContract.ReceiverName)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MainThread.Post(() => Deliver(world, receiver, method, message));
    }

    /// <summary>Sends to the current world; dropped with a log line when none runs.</summary>
    public static void Send(string method, string message, string receiver = HostContract.ReceiverName)
    {
        if (World.CurrentOrNull is { } world) Send(world, method, message, receiver);
        else Log.Warning(Channel, $"no world for {receiver}.{method}({message}); dropped");
    }

    private static void Deliver(World world, string receiver, string method, string message)
    {
        if (world.IsDisposed || !ReferenceEquals(World.CurrentOrNull, world)) return;
        var target = GameObject.Find(receiver);
        if (target is null)
        {
            Log.Warning(Channel, $"no object '{receiver}' for {method}({message}); dropped");
            return;
        }
        target.SendMessage(method, message, requireReceiver: true);
    }
}
