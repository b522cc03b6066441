using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Tumblewise.Backend.Tests;

/// <summary>The PostgreSQL server the store tests use: its connection string comes from the environment (.ci/run starts one).</summary>
internal static class TestPostgres
{
    public const string Variable = "TUMBLEWISE_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    public static string? WhyMissing => ConnectionString is null ? $"{Variable} is not set (.ci/run starts a PostgreSQL server and sets it)" : null;
}

/// <summary>A fact that needs the PostgreSQL server: skipped with a message where there is none, failed under CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = ToolSkip.Reason(TestPostgres.WhyMissing);
    }
}

/// <summary>
/// One empty store for a test: a SQLite folder of its own, or a schema of its own on the PostgreSQL
/// server (the connection's search path), removed at the end. Back-ends started from <see cref="Options"/>
/// share it, as instances behind a load balancer would.
/// </summary>
internal sealed class TestStore : IAsyncDisposable
{
    private readonly string? m_folder;
    private readonly string? m_schema;

    private TestStore(string kind, string? folder, string? schema, string? postgres)
    {
        Kind = kind;
        m_folder = folder;
        m_schema = schema;
        Postgres = postgres;
    }

    public string Kind { get; }

    public string? Postgres { get; }

    public string? DataDir => m_folder;

    /// <summary>The kinds every store test runs on: SQLite always, PostgreSQL where the server is (and under CI, where its absence fails).</summary>
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { "sqlite" };
            if (TestPostgres.ConnectionString is not null || ToolSkip.UnderCi)
                kinds.Add("postgres");
            return kinds;
        }
    }

    public static async Task<TestStore> CreateAsync(string kind)
    {
        if (kind == "sqlite")
            return new TestStore(kind, Directory.CreateTempSubdirectory("tw-store-").FullName, null, null);

        string server = TestPostgres.ConnectionString ?? throw new InvalidOperationException(TestPostgres.WhyMissing);
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }

        string withPath = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
        return new TestStore(kind, null, schema, withPath);
    }

    public BackendOptions Options(string? abTestsPath = null, string? dashboardKey = null)
    {
        BackendOptions options = TestKeys.Options(abTestsPath);
        options.DataDir = m_folder;
        options.Postgres = Postgres;
        options.DashboardKey = dashboardKey;
        return options;
    }

    /// <summary>The store as the back-end opens it, for reading what it holds.</summary>
    public BackendStore Open() => Postgres is not null
        ? new PostgresStore(Postgres, TimeProvider.System)
        : new SqliteStore(Path.Combine(m_folder!, SqliteStore.FileName), TimeProvider.System);

    public async Task<long> CountAsync(string table)
    {
        await using BackendStore store = Open();
        return await store.CountAsync(table);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(m_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        if (m_schema is not null)
        {
            await using var connection = new NpgsqlConnection(TestPostgres.ConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {m_schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>An AB file of one test whose variants answer their own name, with the weights and version a test sets.</summary>
internal sealed class AbFile : IDisposable
{
    public AbFile()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tw-ab-" + Guid.NewGuid().ToString("N") + ".json");
    }

    public string Path { get; }

    public AbFile Write(int version, params (string Name, int Weight)[] variants)
    {
        var test = new Dictionary<string, object>
        {
            ["id"] = 657,
            ["version"] = version,
            ["name"] = "pacing",
            ["variants"] = variants.Select(v => new Dictionary<string, object> { ["name"] = v.Name, ["weight"] = v.Weight, ["cfgs"] = new[] { new Dictionary<string, string> { ["v"] = v.Name } } }).ToArray(),
        };
        File.WriteAllText(Path, JsonSerializer.Serialize(new { tests = new[] { test } }));
        return this;
    }

    /// <summary>The variant named in a "/cfg" answer for one test id.</summary>
    public static string VariantOf(string answer)
    {
        using JsonDocument doc = JsonDocument.Parse(answer);
        return doc.RootElement.GetProperty("datas").GetProperty("infos").GetProperty("cfgs")[0].GetProperty("v").GetString()!;
    }

    public void Dispose() => File.Delete(Path);
}

/// <summary>Builds and sends "/events" batches as the game does: gzip JSON, signed over method, path, query and the body's SHA-256.</summary>
internal static class EventPoster
{
    public static byte[] Batch(IEnumerable<string> ids, string aid = "device-1", string name = "level_pass", DateTimeOffset? time = null)
    {
        string at = (time ?? DateTimeOffset.UtcNow).UtcDateTime.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var events = ids.Select(id => new Dictionary<string, object>
        {
            ["id"] = id,
            ["aid"] = aid,
            ["time"] = at,
            ["kind"] = "analytics",
            ["fields"] = new Dictionary<string, string> { ["operationCode"] = name, ["statisticsObject"] = "", ["entrance"] = "3", ["tab"] = "", ["remark"] = "" },
        });
        return Gzip(JsonSerializer.SerializeToUtf8Bytes(new { events }));
    }

    public static byte[] Gzip(byte[] plain)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(plain);
        return buffer.ToArray();
    }

    /// <summary>The signature the game sends, written from the recipe independently of both sides' code.</summary>
    public static string Sign(string query, byte[] body, string secret = TestKeys.ApiSecret)
    {
        string digest = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(body)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        byte[] mac = System.Security.Cryptography.HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes($"POST\n/events\n{query}\n{digest}"));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, byte[] body, string? signature = null, bool gzip = true)
    {
        string query = $"prodkey={TestKeys.ApiKey}&timestamp={GameClient.Now()}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "/events?" + query) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        if (gzip)
            request.Content.Headers.ContentEncoding.Add("gzip");
        request.Headers.TryAddWithoutValidation("X-Signature", signature ?? Sign(query, body));
        using HttpResponseMessage response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
