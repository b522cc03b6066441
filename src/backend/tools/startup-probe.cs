#:project ../Tumblewise.Backend.csproj
// Time from an embedded start to the first answer, as the game sees it at launch.
// Run: dotnet run -c Release src/backend/tools/startup-probe.cs
using System.Diagnostics;
using Tumblewise.Backend;

var total = Stopwatch.StartNew();
await using RunningBackend backend = await BackendHost.StartAsync();
TimeSpan listening = total.Elapsed;
using var http = new HttpClient { BaseAddress = backend.BaseAddress };
string body = await http.GetStringAsync("/adv_time/time/getCurrentTime");
TimeSpan firstAnswer = total.Elapsed;
Console.WriteLine($"listening after {listening.TotalMilliseconds:F0} ms, first answer after {firstAnswer.TotalMilliseconds:F0} ms ({body})");
