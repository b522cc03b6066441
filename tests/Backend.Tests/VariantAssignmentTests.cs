using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tumblewise.Backend.Tests;

/// <summary>A device keeps its variant: the bucket is SHA-256 of "aid:testId", not a per-process hash.</summary>
public sealed class VariantAssignmentTests : IClassFixture<BackendFixture>
{
    private static readonly string s_abFile = Path.Combine(AppContext.BaseDirectory, "abtests.json");

    private readonly BackendFixture m_fixture;

    public VariantAssignmentTests(BackendFixture fixture)
    {
        m_fixture = fixture;
    }

    [Theory]
    [InlineData("device-a")]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e")]
    [InlineData("ünïcode-ид")]
    public async Task AnswerHoldsTheVariantOfTheDevicesBucketEveryTime(string aid)
    {
        AbTestCatalog catalog = AbTestCatalog.Load(s_abFile);

        for (int call = 0; call < 3; call++)
        {
            using JsonDocument answer = JsonDocument.Parse(await m_fixture.Client.FetchAsync(aid, "657,638"));
            JsonElement datas = answer.RootElement.GetProperty("datas");
            foreach (int id in new[] { 657, 638 })
            {
                string cfgs = datas.GetProperty($"infos_{id}").GetProperty("cfgs").GetRawText();
                Assert.Equal(ExpectedVariant(catalog.Find(id)!, aid).CfgsJson, cfgs);
            }
        }
    }

    [Fact]
    public void VariantsReceiveTheirWeightedShareOfDevices()
    {
        AbTest test = AbTestCatalog.Load(s_abFile).Find(657)!;
        const int devices = 6000;
        var counts = test.Variants.ToDictionary(v => v.Name, _ => 0);
        for (int i = 0; i < devices; i++)
            counts[test.Pick($"device-{i}").Name]++;

        long total = test.Variants.Sum(v => v.Weight);
        foreach (AbVariant variant in test.Variants)
            Assert.InRange(counts[variant.Name] / (double)devices, variant.Weight / (double)total - 0.03, variant.Weight / (double)total + 0.03);
    }

    [Fact]
    public void ZeroWeightVariantsAreNeverChosen()
    {
        var test = new AbTest(1, "t", [new AbVariant("off", 0, "[0]"), new AbVariant("on", 5, "[1]"), new AbVariant("never", 0, "[2]")]);

        Assert.All(Enumerable.Range(0, 500), i => Assert.Equal("on", test.Pick($"d{i}").Name));
    }

    // Written from the rule, independently of the service's code.
    internal static AbVariant ExpectedVariant(AbTest test, string aid)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{aid}:{test.Id}"));
        ulong bucket = BinaryPrimitives.ReadUInt64BigEndian(hash) % (ulong)test.Variants.Sum(v => v.Weight);
        foreach (AbVariant variant in test.Variants)
        {
            if (bucket < (ulong)variant.Weight)
                return variant;
            bucket -= (ulong)variant.Weight;
        }

        throw new InvalidOperationException("no variant");
    }
}
