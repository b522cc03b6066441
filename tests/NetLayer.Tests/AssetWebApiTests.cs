using NetLayer.Tests.Support;
using static NetLayer.Tests.Support.FaultServer;

namespace NetLayer.Tests;

public sealed class AssetWebApiTests
{
    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void A_download_takes_the_path_as_the_whole_url_and_hands_back_the_bytes_of_a_200(int status, bool ok)
    {
        using var rig = new NetRig();
        using var server = new FaultServer(Plan.WithStatus(status, "\u00e9 bytes"));
        var api = new AssetWebApi();

        var answer = api.Send<AssetResponse>(RequestBuilder.Create(server.Prefix + "/files/pic.png", "GET"));
        Assert.True(rig.Until(() => !answer.IsPending));

        Assert.Equal(ok, answer.Value.bOK);
        Assert.Equal(ok ? "\u00e9 bytes"u8.ToArray() : Array.Empty<byte>(), answer.Value.data);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("/files/pic.png", seen.Target);
        Assert.Null(seen.Header("X-Signature"));
    }
}
