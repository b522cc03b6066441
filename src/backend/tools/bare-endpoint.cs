#:sdk Microsoft.NET.Sdk.Web
#:property PublishAot=false
// The yardstick for the back-end's throughput: ASP.NET Core endpoints with no work of their own,
// built and hosted like the service (slim builder, no server header), answering a fixed text as long
// as a "/cfg" answer (BARE_BYTES) on "/cfg" and on "/bare", whatever the query. Run: dotnet run -c Release src/backend/tools/bare-endpoint.cs -- --urls http://127.0.0.1:5182
WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
WebApplication app = builder.Build();

byte[] body = System.Text.Encoding.ASCII.GetBytes(new string('A', int.TryParse(Environment.GetEnvironmentVariable("BARE_BYTES"), out int n) ? n : 600));
Task Answer(HttpContext context)
{
    context.Response.ContentType = "text/plain; charset=utf-8";
    context.Response.ContentLength = body.Length;
    context.Response.Headers.CacheControl = "no-store";
    return context.Response.Body.WriteAsync(body, 0, body.Length, context.RequestAborted);
}

app.MapGet("/cfg", Answer);
app.MapGet("/bare", Answer);
app.MapGet("/health", () => "ok");
app.Run();
