using System.Text.Json.Nodes;

namespace NetLayer;

/// <summary>The AB-test centre's deciphered answer: whether it succeeded and its "datas" member.</summary>
public sealed class ABTestCenterResponse
{
    public WebResponse? srcResponse;
    public bool bOK;
    public JsonNode? data;
}
