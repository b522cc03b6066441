#:property PublishAot=false
// Writes signed "/events" requests for wrk (events.lua): one file per wrk thread, each a run of
// requests as [4-byte length][X-Signature][4-byte length][gzip body], every event id new, so each
// request stores its events and none is a duplicate until a thread runs out and starts over.
// Run: dotnet run -c Release src/backend/tools/events-batches.cs -- OUT_PREFIX THREADS BATCHES_PER_THREAD EVENTS_PER_BATCH PRODKEY SECRET TIMESTAMP ROUND
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

string prefix = args[0];
int threads = int.Parse(args[1], CultureInfo.InvariantCulture), batches = int.Parse(args[2], CultureInfo.InvariantCulture), perBatch = int.Parse(args[3], CultureInfo.InvariantCulture);
string prodkey = args[4], secret = args[5], timestamp = args[6], round = args[7];
string query = $"prodkey={prodkey}&timestamp={timestamp}";
byte[] key = Encoding.UTF8.GetBytes(secret);
// The events' own time: the signed timestamp's (milliseconds since 1970).
string time = DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(timestamp, CultureInfo.InvariantCulture)).UtcDateTime.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", CultureInfo.InvariantCulture);

static string Url64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

Parallel.For(0, threads, t =>
{
    using var file = new FileStream($"{prefix}{t + 1}", FileMode.Create);
    Span<byte> length = stackalloc byte[4];
    var json = new StringBuilder();
    for (int b = 0; b < batches; b++)
    {
        json.Clear().Append("{\"events\":[");
        for (int e = 0; e < perBatch; e++)
        {
            if (e > 0) json.Append(',');
            string aid = $"bench-{(b * 31 + e) % 5000}";
            json.Append(CultureInfo.InvariantCulture, $"{{\"id\":\"r{round}-t{t}-b{b}-e{e}\",\"aid\":\"{aid}\",\"time\":\"{time}\",\"kind\":\"analytics\",\"fields\":{{\"operationCode\":\"level_pass\",\"statisticsObject\":\"\",\"entrance\":\"{e + 1}\",\"tab\":\"12.5\",\"remark\":\"\"}}}}");
        }
        json.Append("]}");
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(json.ToString()));
        byte[] body = buffer.ToArray();
        byte[] signature = Encoding.ASCII.GetBytes(Url64(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"POST\n/events\n{query}\n{Url64(SHA256.HashData(body))}"))));
        BinaryPrimitives.WriteInt32BigEndian(length, signature.Length);
        file.Write(length);
        file.Write(signature);
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        file.Write(length);
        file.Write(body);
    }
});
