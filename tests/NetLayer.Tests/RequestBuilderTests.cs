using System.Text.Json.Nodes;

namespace NetLayer.Tests;

public sealed class RequestBuilderTests
{
    [Fact]
    public void The_url_lists_parameters_in_first_insertion_order_without_escaping()
    {
        var builder = RequestBuilder.Create("/cfg", "GET");
        Assert.Equal("/cfg", builder.Url);

        builder.SetQuery("cid", 845).SetQuery("sid", "657,638").SetQuery("big", 1L << 40).SetQuery("json", JsonNode.Parse("{\"a\":[1]}"));
        builder.SetQuery("cid", 846); // a second set keeps the first position
        builder.SetQuery("text", JsonValue.Create("as is"));

        Assert.Equal("/cfg?cid=846&sid=657,638&big=1099511627776&json={\"a\":[1]}&text=as is", builder.Url);
    }

    [Theory]
    [InlineData(0f, 60f, 60f)]
    [InlineData(5f, 60f, 5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 7f, 7f)]
    public void A_call_takes_the_builder_time_out_when_set_else_the_api_one(float builderTimeout, float apiTimeout, float expected)
    {
        var builder = RequestBuilder.Create("/p", "GET");
        builder.timeout = builderTimeout;
        Assert.Equal(expected, builder.CreateWebRequest("http://h", apiTimeout).timeout);
    }

    [Fact]
    public void A_call_copies_method_body_and_flow_flags_and_shares_the_headers()
    {
        var builder = RequestBuilder.Create("/p", "POST").SetIndicator(true).SetInterrupt(true).SetSync(true).SetQuery("a", "1");
        builder.body = "payload";
        builder.allowExit = true;
        builder.bSyncCancelable = true;
        builder.headers["X-One"] = "1";

        var call = builder.CreateWebRequest("http://h:9", 0);

        Assert.Equal("http://h:9/p?a=1", call.url);
        Assert.Equal("POST", call.method);
        Assert.Equal("payload", call.body);
        Assert.Same(builder.headers, call.headers);
        var flow = call.FlowContext;
        Assert.True(flow.bIndicator && flow.bInterrupt && flow.allowExit && flow.bSyncCancelable);
        Assert.False(flow.bSync); // only the sync queue sets it
        Assert.Null(call.request);
        Assert.Null(call.promise);
        Assert.Null(call.handler);
    }

    [Fact]
    public void A_call_without_flow_flags_reads_an_all_false_context()
    {
        var flow = new WebRequest().FlowContext;
        Assert.False(flow.bIndicator || flow.bSync || flow.bInterrupt || flow.allowExit || flow.bSyncCancelable);
    }
}
