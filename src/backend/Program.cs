using Tumblewise.Backend;

// Standalone run: dotnet run --project src/backend -- --urls http://127.0.0.1:5080
try
{
    await using WebApplication app = BackendHost.Build(args, overrides: null, configure: null, BackendHost.DefaultDataDir());
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException)
{
    await Console.Error.WriteLineAsync("Tumblewise back-end did not start: " + e.Message);
    return 2;
}
