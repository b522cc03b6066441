using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Tumblewise;

/// <summary>Members of the host's device description (a JSON object), as texts.</summary>
internal static class DeviceInfo
{
    /// <summary>The member <paramref name="name"/> as text; empty (logged) when the description lacks it or is not JSON.</summary>
    public static string Member(string name)
    {
        string info = GameToPlatform.GetDevicesInfo();
        try
        {
            if (JsonNode.Parse(info) is JsonObject o && o[name] is JsonValue v)
                return v.TryGetValue<string>(out var s) ? s : v.ToJsonString();
        }
        catch (JsonException e)
        {
            Log.Error("Shell", $"the device information is not JSON: {e.Message}");
            return "";
        }
        Log.Warning("Shell", $"the device information has no \"{name}\"");
        return "";
    }
}
